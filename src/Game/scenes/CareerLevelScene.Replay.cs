/*
 * Sets up run recording, the ghost car and the replay screen, and offers the buttons that open it.
 * Replays puts recorder and ghost on one object with the same clock, mode and level, then has
 * ReplayOverlay build the hidden screen, gives it the recorder and stores it in r.replay.
 * ReplayButton and WhyButton read r.replay at the press, so they may be built before it exists and
 * do nothing while it is null. Their from function is called at that moment too, to supply the
 * pop-up the replay opens over.
 */
using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Replay;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    /// <summary>The run's recorder, the ghost of the level's best run and the replay screen over the interface.</summary>
    static void Replays(Refs r, IReadOnlyList<Vector3> line, IReadOnlyList<float>? minSpeeds)
    {
        // A mode with no career set falls back to Classic. Recorder and ghost both take this
        // value, so they refer to the same set of levels.
        string set = CareerSet.Find(r.mode)?.Mode ?? ModeTable.Classic;
        var go = new GameObject("Run Recorder");
        var recorder = go.AddComponent<RunRecorder>();
        recorder.clock = r.clock;
        recorder.manager = r.manager;
        recorder.rescue = r.rescue;
        (recorder.mode, recorder.level) = (set, r.number);
        var ghost = go.AddComponent<GhostCar>();
        ghost.clock = r.clock;
        (ghost.mode, ghost.level) = (set, r.number);

        // The interface canvas carries the HUD controller.
        r.replay = ReplayOverlay(Ui.On(r.hud.gameObject), r.hud.HUD_, line, minSpeeds);
        // ReplayOverlay does not take the recorder, so the screen has no run to draw on until this
        // assignment.
        r.replay.recorder = recorder;
        r.hud.AllPopUps.Add(r.replay.gameObject);
    }

    /// <summary>
    /// The bar is sized around its button row: widths 170 + 130 + 220 + 150 + 250 + 150 make 1070,
    /// and five gaps of 14 bring it to 1140, the row's full width. Another control needs a wider
    /// row and bar.
    /// </summary>
    static readonly Vector2 ReplayBarSize = new(1180, 176);
    /// <summary>
    /// Leaves 40 free on either side of the slider inside the 1180 bar.
    /// </summary>
    const float ScrubWidth = 1100f;

    /// <summary>The replay's controls along the bottom, its telemetry strip at the top and the crash coach's card
    /// below that; the middle of the screen is left to the run.</summary>
    internal static ReplayScreen ReplayOverlay(UiNode canvas, GameObject? hud, IReadOnlyList<Vector3> line, IReadOnlyList<float>? minSpeeds)
    {
        // Null until the callback at the end adds the component. The ?. in the handlers covers a
        // slider or button event that arrives while the controls are still being built.
        ReplayScreen? screen = null;
        canvas.Box("Replay", UiAnchor.Stretch, content: root => root
            .Panel("Replay Badge", UiAnchor.TopLeft, new Vector2(250, 84), new Vector2(24, -20), Glass, content: p => p
                .Text("REPLAY", UiAnchor.Stretch, null, null, 52, Ui.Theme.primary, font: UiFonts.Title, name: "Replay Title"))
            .Panel("Telemetry", UiAnchor.Top, new Vector2(640, 84), new Vector2(0, -20), Glass, content: p => p
                .Row("Readouts", UiAnchor.Stretch, new Vector2(-24, 0), null, 18, content: row => row
                    .Text("0 mph", UiAnchor.Center, new Vector2(200, 70), null, 40, Color.white, font: UiFonts.Title, name: "Replay Speed Readout")
                    .Text("BOOST OFF", UiAnchor.Center, new Vector2(190, 70), null, 36, Ui.Theme.mutedText, font: UiFonts.Title, name: "Replay Boost")
                    .Text("AIR 0.00 s", UiAnchor.Center, new Vector2(200, 70), null, 36, Color.white, font: UiFonts.Title, name: "Replay Air")))
            .Panel("Coach", UiAnchor.Top, new Vector2(980, 150), new Vector2(0, -118), Glass, content: p => p
                .Text("WHY?", UiAnchor.TopLeft, new Vector2(140, 56), new Vector2(20, -10), 48, Ui.Theme.coin, TextAnchor.MiddleLeft, UiFonts.Title, "Coach Title")
                .Text("", UiAnchor.Top, new Vector2(780, 56), new Vector2(80, -10), 30, Ui.Theme.coin, TextAnchor.MiddleLeft, UiFonts.Title, "Coach Speeds")
                .Text("", UiAnchor.Bottom, new Vector2(940, 70), new Vector2(0, 10), 28, Color.white, TextAnchor.MiddleLeft, name: "Coach Hint"))
            .Panel("Replay Bar", UiAnchor.Bottom, ReplayBarSize, new Vector2(0, 20), Glass, content: p => p
                .Row("Replay Buttons", UiAnchor.Top, new Vector2(1140, 72), new Vector2(0, -12), 14, content: row => row
                    .Button("PAUSE", () => screen?.PlayPause(), size: new Vector2(170, 64), style: ButtonStyle.Success, name: "Replay Play")
                    .Button("1×", () => screen?.NextSpeed(), size: new Vector2(130, 64), style: ButtonStyle.Secondary, name: "Replay Speed")
                    .Button("CHASE", () => screen?.NextCamera(), size: new Vector2(220, 64), style: ButtonStyle.Secondary, name: "Replay Camera")
                    .Button("WHY?", () => screen?.Why(), size: new Vector2(150, 64), style: ButtonStyle.Primary, name: "Why")
                    .Text("0:00.00 / 0:00.00", UiAnchor.Center, new Vector2(250, 64), null, 30, Color.white, font: UiFonts.Title, name: "Replay Clock")
                    .Button("CLOSE", () => screen?.Close(), size: new Vector2(150, 64), style: ButtonStyle.Dark, name: "Close Replay"))
                .Slider("Replay Scrub", 0f, 1f, 0f, v => screen?.Scrubbed(v), UiAnchor.Bottom, new Vector2(ScrubWidth, 44), new Vector2(0, 22),
                    with: s => Ui.On(s.gameObject).Image("Take-off Mark", UiAnchor.Center, new Vector2(10, 52), null, Ui.Theme.coin, radius: 4f))),
            with: n =>
            {
                var go = n.gameObject;
                screen = go.AddComponent<ReplayScreen>();
                // These three are handed on as they came: hud and minSpeeds may be null, so
                // ReplayScreen has to cope with that.
                screen.hud_ = hud;
                screen.line = line;
                screen.minSpeeds = minSpeeds;
                screen.scrub = Named<Slider>(go, "Replay Scrub");
                screen.playLabel = LabelOf(go, "Replay Play");
                screen.speedLabel = LabelOf(go, "Replay Speed");
                screen.cameraLabel = LabelOf(go, "Replay Camera");
                screen.clockText = Named<Text>(go, "Replay Clock");
                screen.speedText = Named<Text>(go, "Replay Speed Readout");
                screen.boostText = Named<Text>(go, "Replay Boost");
                screen.airText = Named<Text>(go, "Replay Air");
                screen.coachText = Named<Text>(go, "Coach Hint");
                screen.coachSpeeds = Named<Text>(go, "Coach Speeds");
                // The coach panel and the Why button must be found, or this throws; the take-off
                // mark is optional and stays null if its name is missing.
                screen.coachPanel = go.transform.Find("Coach")!.gameObject;
                screen.whyButton = Named<Button>(go, "Why")!.gameObject;
                screen.takeOffMark = Named<Image>(go, "Take-off Mark")?.rectTransform;
                // Coach card and take-off mark are hidden on their own, so opening the root shows
                // neither until something turns them on.
                screen.coachPanel.SetActive(false);
                screen.takeOffMark?.gameObject.SetActive(false);
                go.SetActive(false);
            });
        // The ! holds because Box runs its with callback before it returns; if that were deferred,
        // the caller would get null.
        return screen!;
    }

    /// <summary>
    /// Goes from a button's name to the Text called Label beneath it: "Replay Play" leads to the
    /// caption that starts as PAUSE. Gives null when the button or its label is missing.
    /// </summary>
    static Text? LabelOf(GameObject root, string button) =>
        Named<Button>(root, button)?.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.name == "Label");

    /// <summary>"REPLAY" on a result pop-up or the pause panel: the replay opens over it.</summary>
    static void ReplayButton(UiNode at, Refs r, Func<GameObject?> from, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        string name = "Replay") =>
        at.Button("REPLAY", () => r.replay?.Open(from()), anchor, size ?? new Vector2(190, 64), pos, ButtonStyle.Secondary, name: name);

    /// <summary>"WHY?" on the level-failed pop-up: the replay opens at the crash coach.</summary>
    static void WhyButton(UiNode at, Refs r, Func<GameObject?> from, UiAnchor anchor, Vector2 size, Vector2 pos) =>
        at.Button("WHY?", () => r.replay?.OpenWhy(from()), anchor, size, pos, ButtonStyle.Primary, name: "Why Failed");
}
