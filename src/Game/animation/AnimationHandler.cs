/*
 * Start looks up the Animator on its own object and plays the state named at animClipIndex;
 * without an Animator or with an index outside animClips, nothing plays.
 */
using Stuntfield.Engine;
namespace Stuntfield.Animation;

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
