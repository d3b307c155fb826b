using Stuntfield.Engine;
using Stuntfield.Scenes;

namespace Stuntfield.Shell;

/// <summary>The boot splash: two seconds after it is first enabled, the main menu loads.</summary>
/// <remarks>Disabled in the boot scene until the consent pop-up has the player's answer, so the timer only
/// starts then.</remarks>
public sealed class Splash : Behaviour
{
    public const float Seconds = 2f;

    protected override void Start() => Invoke(nameof(LoadLevel), Seconds);

    public void LoadLevel() => SceneManager.LoadScene(BuildList.MainMenu);
}
