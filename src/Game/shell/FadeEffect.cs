/*
 * Plays the two fade states through the Animator on its own object, singly or as a pair started
 * one second apart; with no Animator there, nothing is played.
 */
using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.Shell;

/// <summary>The full-screen fade: "FadeIn" darkens the screen, "FadeOut" clears it again.</summary>
public sealed class FadeEffect : Behaviour
{
    public const string FadeIn = "FadeIn", FadeOut = "FadeOut";

    Animator? Anim => GetComponent<Animator>();

    public void FadeIn_anim() => Anim?.Play(FadeIn);
    public void FadeOut_anim() => Anim?.Play(FadeOut);
    public void FadeIn_Out() => StartCoroutine(InThenOut());

    IEnumerator InThenOut()
    {
        FadeIn_anim();
        yield return new WaitForSeconds(1f);
        FadeOut_anim();
    }
}
