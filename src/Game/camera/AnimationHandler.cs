using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Starts one named animation state on its object.</summary>
public sealed class AnimationHandler : Behaviour
{
    public Animator? anim;
    public string[] animClips = Array.Empty<string>();
    public int animClipIndex;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null && animClipIndex >= 0 && animClipIndex < animClips.Length) anim.Play(animClips[animClipIndex]);
    }
}

/// <summary>Forces the game's time scale every frame (slow motion for showing off and checks).</summary>
public sealed class testTime : Behaviour
{
    public float time = 1f;
    protected override void Update() => Time.timeScale = time;
}
