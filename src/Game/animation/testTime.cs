using Stuntfield.Engine;
namespace Stuntfield.Animation;

/// <summary>Forces the game's time scale every frame (slow motion for showing off and checks).</summary>
public sealed class testTime : Behaviour
{
    public float time = 1f;
    protected override void Update() => Time.timeScale = time;
}
