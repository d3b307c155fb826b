using Stuntfield.Engine;

namespace Stuntfield.Hud;

/// <summary>The controls card holds the game while it is read, as the pause panel does.</summary>
public sealed class HelpPanel : Behaviour
{
    protected override void OnEnable() => Time.timeScale = 0f;

    protected override void OnDisable() => Time.timeScale = 1f;
}
