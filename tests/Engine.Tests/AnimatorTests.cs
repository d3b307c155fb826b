/*
 * Runs state animations and tweens inside a headless game and checks what they leave behind: event
 * counts, object scale, group alpha and the current state's name. Each test hands a build action
 * to Start, keeps the objects it makes in captured locals, then steps the host by seconds or
 * frames between assertions. Time.timeScale is the shared switch that decides whether those steps
 * move an animation on scaled time.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Testing;
using Xunit;

namespace Stuntfield.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Counts the calls that animation events make by method name, so a test sees both whether an
    /// event fired and how often.
    /// </summary>
    public sealed class ScorePopUp : Behaviour
    {
        public int disabled, polls;
        public void Disable() => disabled++;
        public void PollOpen() => polls++;
    }

    /// <summary>
    /// The build action has run by the time this returns, which is why the tests may dereference
    /// their captured locals straight after it.
    /// </summary>
    static GameHost Start(Action build)
    {
        var host = TestHost.Scene(build, "anim");
        return host;
    }

    [Fact]
    public void Event_FiresOnceAtItsTime_AndHoldsWhileTimeScaleIsZero()
    {
        Animator? anim = null; ScorePopUp? popup = null;
        using var host = Start(() =>
        {
            var go = new GameObject("Score");
            popup = go.AddComponent<ScorePopUp>();
            anim = go.AddComponent<Animator>();
            // Events reach the component both with its type name in front ("ScorePopUp Disable")
            // and by bare method name ("PollOpen").
            anim.AddState("Show").Scale("", 0f, 1f, 0.3f).Event(1f, "ScorePopUp Disable").Event(0.5f, "PollOpen");
        });
        anim!.Play("Show");
        Time.timeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(0, popup!.disabled + popup.polls);
        Assert.Equal(Vector3.Zero, anim.transform.localScale);

        Time.timeScale = 1f;
        // Only scaled time counts: 0.6 s passes the event at 0.5 but not the one at 1. The further
        // 2 s passes the second and must repeat neither.
        host.RunSeconds(0.6f);
        Assert.Equal((0, 1), (popup.disabled, popup.polls));
        host.RunSeconds(2f);
        Assert.Equal((1, 1), (popup.disabled, popup.polls));
        Assert.Equal(Vector3.One, anim.transform.localScale);
    }

    [Fact]
    public void UnscaledAnimator_RunsDuringPause_AndLoopsFireEachCycle()
    {
        Animator? anim = null; ScorePopUp? popup = null;
        using var host = Start(() =>
        {
            var go = new GameObject("Menu");
            popup = go.AddComponent<ScorePopUp>();
            anim = go.AddComponent<Animator>();
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            anim.AddState("Pulse", loop: true).Event(0.25f, "PollOpen").length = 0.5f;
            anim.defaultState = "Pulse";
        });
        Time.timeScale = 0f;
        host.RunSeconds(2.01f);
        // With a cycle of 0.5 s the event falls at 0.25, 0.75, 1.25 and 1.75 s; the fifth would
        // come at 2.25 s.
        Assert.Equal(4, popup!.polls);
    }

    [Fact]
    public void IntegerParameter_SwitchesStates_AndStatesChainAndFade()
    {
        Animator? anim = null; CanvasGroup? group = null;
        using var host = Start(() =>
        {
            var canvas = Ui.Canvas().Box("Panel", content: p => p.Group(alpha: 0f, with: g => group = g));
            anim = canvas.gameObject.AddComponent<Animator>();
            anim.AddState("Hidden");
            anim.AddState("FadeIn").Fade("Panel", 0f, 1f, 0.5f).Then("Idle");
            anim.AddState("Idle", loop: true).length = 1f;
            anim.AddState("FadeOut").Fade("Panel", 1f, 0f, 0.5f);
            anim.AddTransition("State", 1, "FadeIn");
            anim.AddTransition("State", 2, "FadeOut");
        });
        host.RunFrames(1);
        anim!.SetInteger("State", 1);
        // No frame runs between setting the parameter and this check, so the transition has to
        // happen inside SetInteger.
        Assert.Equal("FadeIn", anim.currentStateName);
        host.RunSeconds(0.25f);
        Assert.InRange(group!.alpha, 0.4f, 0.6f);
        host.RunSeconds(0.5f);
        // Idle has no fade of its own, so the panel must keep the end value FadeIn left when it
        // chained on.
        Assert.Equal(1f, group.alpha);
        Assert.Equal("Idle", anim.currentStateName);
        anim.SetInteger("State", 2);
        host.RunSeconds(1f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(2, anim.GetInteger("State"));
    }

    [Fact]
    public void Tween_OnGameTime_HoldsWhilePaused_AndEndsExactly()
    {
        CanvasGroup? group = null;
        bool done = false;
        using var host = Start(() => Ui.Canvas().Group(alpha: 0f, with: g => group = g));
        host.RunFrames(1);
        Tween.Fade(group!, 1f, 0.5f, done: () => done = true);
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(0f, group!.alpha);
        Time.timeScale = 1f;
        // Running 0.1 s past the tween's 0.5 s must land on exactly 1, without overshoot or a
        // rounding remainder.
        host.RunSeconds(0.6f);
        Assert.True(done);
        Assert.Equal(1f, group.alpha);
    }
}
