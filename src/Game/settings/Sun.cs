using Stuntfield.Engine;
namespace Stuntfield.Settings;

/// <summary>The scene's sun: the object named "Directional light", or "Directional Light" when none has that name.</summary>
public static class Sun
{
    public const string Name = "Directional light", OtherName = "Directional Light";

    public static Light? Find(bool firstNameOnly = false) =>
        (GameObject.Find(Name) ?? (firstNameOnly ? null : GameObject.Find(OtherName)))?.GetComponent<Light>();
}
