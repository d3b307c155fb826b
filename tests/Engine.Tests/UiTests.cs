/*
 * Checks the user interface through a headless host: hit testing, input holding, controls, layout,
 * scaling, text and scripted clicks. Game starts a host with a single scene made by the test's
 * build callback; tests then drive the pointer through Click and Drag, or read rectangles and draw
 * commands. Nodes are found again by name, or kept through the "with" callbacks. Window points
 * count y downwards while control positions count it upwards, so a control at y -200 is clicked at
 * 360 + 200 = 560. At 1280 by 720 the canvas scale is 1, so layout units equal pixels.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Testing;
using Xunit;

namespace Stuntfield.Engine.Tests;

public class UiTests
{
    sealed class Game : IDisposable
    {
        public readonly GameHost host;
        public InputSimulator input => host.Simulator!;

        public Game(Action build, int width = 1280, int height = 720)
        {
            host = TestHost.Create(new HeadlessBackend { WindowSize = (width, height) });
            SceneManager.SetBuildList(new[] { new SceneDefinition(0, "ui", build) });
            host.Start("0");
            // The scene has been built when the constructor returns, so variables filled by "with"
            // callbacks can be used right after it.
            host.RunFrames(2);
        }

        public void Click(Vector2 p)
        {
            // Press and release each get a frame of their own, so the interface sees two separate
            // changes.
            input.PointerDown(p); host.RunFrame(1f / 60f);
            input.PointerUp(p); host.RunFrame(1f / 60f);
        }

        public void Drag(Vector2 from, Vector2 to, int steps = 10)
        {
            input.PointerDown(from); host.RunFrame(1f / 60f);
            // Counting from 1 makes the first move leave the start and the last one land exactly
            // on the target, one frame per step. Without the float cast, i / steps would stay 0
            // until the last step.
            for (int i = 1; i <= steps; i++) { input.PointerMove(Vector2.Lerp(from, to, i / (float)steps)); host.RunFrame(1f / 60f); }
            input.PointerUp(to); host.RunFrame(1f / 60f);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Gives the centre in window pixels, the same space the pointer uses, so the result can go
    /// straight to Click.
    /// </summary>
    static Vector2 Centre(string name) => RectTransform.Of(GameObject.Find(name)!).GetScreenRect().center;

    [Fact]
    public void HitTest_ReachesOnlyTheTopmostControl_AcrossCanvasOrderAndSiblings()
    {
        var clicks = new List<string>();
        using var g = new Game(() =>
        {
            // The higher sorting order is built first: order, not creation, decides who is on top.
            Ui.Canvas("Overlay", sortingOrder: 5)
                .Button("Top", () => clicks.Add("Top"), UiAnchor.Center, new Vector2(200, 100), new Vector2(300, 0))
                .Image("Glass", UiAnchor.Center, new Vector2(200, 100), new Vector2(-300, 0), new Color(1, 1, 1, 0.2f), with: i => i.raycastTarget = false);
            Ui.Canvas("Menu")
                .Button("Under", () => clicks.Add("Under"), UiAnchor.Center, new Vector2(200, 100), new Vector2(300, 0))
                .Button("Back", () => clicks.Add("Back"), UiAnchor.Center, new Vector2(200, 100), new Vector2(-300, 0))
                .Button("Front", () => clicks.Add("Front"), UiAnchor.Center, new Vector2(200, 100), new Vector2(-250, 0));
        });

        g.Click(new Vector2(640 + 300, 360));          // Top covers Under
        // Back spans x 240 to 440 and Front 290 to 490, so x 260 touches Back alone while x 370 on
        // the next line lies inside both.
        g.Click(new Vector2(640 - 380, 360));          // only Back there, under a glass that takes no hits
        g.Click(new Vector2(640 - 270, 360));          // Front is the later sibling over Back
        g.Click(new Vector2(640, 100));                // nothing
        Assert.Equal(new[] { "Top", "Back", "Front" }, clicks);
        // The last click left the pointer at (640, 100), where there is no control.
        Assert.False(EventSystem.IsPointerOverUI);
    }

    /// <summary>A full-window advert holds the game's input: game code sees no keys, buttons or tilt, while the
    /// interface still takes the pointer so the holder's own controls can be pressed.</summary>
    [Fact]
    public void HeldInput_IsNeutralForTheGame_ButTheInterfaceStillGetsThePointer()
    {
        var clicks = new List<string>();
        var seen = new List<string>();
        using var g = new Game(() => Ui.Canvas().Button("Close", () => clicks.Add("Close"), size: new Vector2(200, 100)));
        var owner = new object();
        // Input is static, so Use selects this host for the calls that follow.
        g.host.Use();
        // The hold belongs to this object, and the same one is passed to Release below.
        Input.Hold(owner);
        // Press leaves W down for the rest of the test, which is what the check after the release
        // depends on; Escape is merely tapped.
        g.input.Press(Key.W);
        g.input.Tap(Key.Escape);
        g.host.RunFrame(1f / 60f);
        g.host.Use();
        seen.Add($"W {Input.GetKey(Key.W)} back {Input.BackKeyDown} pointer {Input.GetMouseButton(0)}");
        // A button without a position sits at the window's centre. Its click must arrive although
        // the hold is still on.
        g.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "Close" }, clicks);
        g.host.Use();
        // The click has just released the button, but game code must not see that while the input
        // is held.
        Assert.False(Input.GetMouseButtonUp(0));
        Input.Release(owner);
        Assert.False(Input.isHeld);
        // A key held through the advert reads as held afterwards, not as a fresh press.
        seen.Add($"W {Input.GetKey(Key.W)} down {Input.GetKeyDown(Key.W)}");
        Assert.Equal(new[] { "W False back False pointer False", "W True down False" }, seen);
    }

    [Fact]
    public void CanvasGroup_NotInteractable_BlocksClicks_AndNoRaycastLetsThemThrough()
    {
        var clicks = new List<string>();
        CanvasGroup? locked = null, ghost = null;
        using var g = new Game(() =>
        {
            Ui.Canvas()
                .Button("Below", () => clicks.Add("Below"), size: new Vector2(300, 120), pos: new Vector2(0, -200))
                .Box("Locked Page", content: p => p
                    .Group(interactable: false, with: x => locked = x)
                    .Box("Inner", content: inner => inner.Button("Buy", () => clicks.Add("Buy"), size: new Vector2(300, 120))))
                .Panel("Ghost", size: new Vector2(400, 200), pos: new Vector2(0, -200), content: p => p.Group(blocksRaycasts: false, with: x => ghost = x));
        });

        // Buy is at the centre, two boxes below the locked group, so the group's state has to
        // reach down through the Inner box.
        g.Click(new Vector2(640, 360));
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, GameObject.Find("Buy")!.GetComponent<Button>()!.currentSelectionState);
        // The lookup used for scripted clicks has to agree with the pointer and refuse the
        // disabled button too.
        Assert.Null(UiAutomation.FindClickable("Buy"));

        // Ghost is a later sibling covering Below, so the click arrives only because Ghost's group
        // lets raycasts through.
        g.Click(new Vector2(640, 560));
        Assert.Equal(new[] { "Below" }, clicks);

        // Unlocking takes effect on the built page: the same click that did nothing before now
        // reaches Buy.
        locked!.interactable = true;
        g.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "Below", "Buy" }, clicks);
        Assert.NotNull(ghost);
    }

    [Theory]
    [InlineData(0f, 1f, false, 1f)]
    [InlineData(0f, 10f, true, 10f)]
    [InlineData(-5f, 5f, false, 5f)]
    public void Slider_DraggedFromStartToRightEnd_ReadsMax(float min, float max, bool whole, float expected)
    {
        Slider? slider = null;
        var seen = new List<float>();
        using var g = new Game(() => Ui.Canvas().Slider("Volume", min, max, min, seen.Add, size: new Vector2(400, 40), wholeNumbers: whole, with: s => slider = s));
        var r = RectTransform.Of(GameObject.Find("Volume")!).GetScreenRect();

        // Ends 50 pixels past the right edge, so the value has to stop at max instead of following
        // the pointer further.
        g.Drag(new Vector2(r.x + 20, r.center.Y), new Vector2(r.xMax + 50, r.center.Y));

        Assert.Equal(expected, slider!.value, 4);
        Assert.Equal(1f, slider.normalizedValue, 4);
        Assert.Equal(expected, seen[^1], 4);
        // The values reported during the drag must be whole as well, not just the final one.
        if (whole) Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // The fill follows the value to the end of its area.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X, 4);
    }

    [Fact]
    public void Slider_PressHalfway_WholeNumbersRound()
    {
        Slider? slider = null;
        using var g = new Game(() => Ui.Canvas().Slider("Quality", 0, 2, 0, null, size: new Vector2(440, 40), wholeNumbers: true, with: s => slider = s));
        // The handle travels inside its parent, so the press is measured on that rectangle and not
        // on the slider's full width of 440.
        var track = slider!.handleRect!.parentRect!.GetScreenRect();
        // 0.6 of the range 0 to 2 is 1.2, which rounds to 1.
        g.Click(new Vector2(track.x + track.width * 0.6f, track.center.Y));
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// The last four numbers are the expected x, y, width and height as fractions of the whole
    /// image. Horizontal origin 0 keeps the left half and origin 1 the right half.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0.5f, 1f, 0.5f)]   // bottom origin: the lower half (window y down)
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 1f, 0.5f)]
    public void FilledImage_HalfFill_CoversHalfItsRect(FillMethod method, int origin, float fx, float fy, float fw, float fh)
    {
        using var g = new Game(() => Ui.Canvas().Image("Bar", UiAnchor.TopLeft, new Vector2(400, 100), new Vector2(100, -100), Color.green, with: i =>
        {
            i.type = ImageType.Filled; i.fillMethod = method; i.fillOrigin = origin; i.fillAmount = 0.5f;
        }));
        var full = RectTransform.Of(GameObject.Find("Bar")!).GetScreenRect();
        // The position (100, -100) from the top left puts the image 100 pixels down, since
        // negative y goes downwards there.
        Assert.Equal(new UiRect(100, 100, 400, 100), full);

        var cmd = Assert.Single(UiDrawList.Build().From(GameObject.Find("Bar")!));
        Assert.Equal(full.x + fx * full.width, cmd.rect.x, 3);
        Assert.Equal(full.y + fy * full.height, cmd.rect.y, 3);
        Assert.Equal(fw * full.width, cmd.rect.width, 3);
        Assert.Equal(fh * full.height, cmd.rect.height, 3);
        Assert.Equal(cmd.rect.width * cmd.rect.height, full.width * full.height * 0.5f, 3);
    }

    [Fact]
    public void FilledImage_Empty_DrawsNothing_RadialSweepsItsShare()
    {
        Image? img = null;
        using var g = new Game(() => Ui.Canvas().Image("Timer", size: new Vector2(100, 100), with: i => { img = i; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.25f; i.fillOrigin = 2; }));
        var cmd = Assert.Single(UiDrawList.Build().From(img!.gameObject));
        Assert.Equal(UiDrawKind.Radial, cmd.kind);
        // A quarter of 360 degrees is 90.
        Assert.Equal(90f, cmd.sweepAngle, 3);
        Assert.Equal(0f, cmd.startAngle, 3); // from the top
        img.fillAmount = 0f;
        // A fill of 0 must give no command at all, not one with an empty sweep. The list is built
        // afresh, so no frame has to run in between.
        Assert.Empty(UiDrawList.Build().From(img.gameObject));
    }

    [Fact]
    public void Button_HoverPressAndDisabled_TintTheFace()
    {
        Button? b = null;
        using var g = new Game(() => Ui.Canvas().Button("Play", null, with: x => b = x));
        var face = b!.targetGraphic!;
        var c = b.colors;
        var at = Centre("Play");
        // Compared exactly because no pointer has come near the button yet; the later checks
        // follow a change of state and use a tolerance.
        Assert.Equal(c.normalColor, face.tint);

        // Twenty frames give the tint time to settle on its new colour before it is compared.
        g.input.PointerMove(at); g.host.RunFrames(20);
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        AssertColor(c.highlightedColor, face.tint);

        g.input.PointerDown(at); g.host.RunFrames(20);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        AssertColor(c.pressedColor, face.tint);
        Assert.True(b.rectTransform.feedbackScale < 0.97f, "a held button shrinks a little");

        // The pointer leaves before the next frame runs, so the button must return to normal
        // instead of staying highlighted.
        g.input.PointerUp(at); g.input.PointerMove(new Vector2(5, 5)); g.host.RunFrames(20);
        AssertColor(c.normalColor, face.tint);
        Assert.Equal(1f, b.rectTransform.feedbackScale, 2);

        b.interactable = false; g.host.RunFrames(20);
        AssertColor(c.disabledColor, face.tint);
        // The designer's colour is untouched by feedback.
        Assert.Equal(Ui.Theme.primary, face.color);
    }

    static void AssertColor(Color want, Color got)
    {
        // Two decimals per channel leave room for a fade that ends near its target and not exactly
        // on it.
        Assert.Equal(want.r, got.r, 2); Assert.Equal(want.g, got.g, 2); Assert.Equal(want.b, got.b, 2); Assert.Equal(want.a, got.a, 2);
    }

    [Fact]
    public void Toggle_ClickFlips_AndGroupKeepsOneOn()
    {
        Toggle? a = null, b = null;
        var changes = new List<bool>();
        using var g = new Game(() =>
        {
            Ui.Canvas()
                .Toggle("Easy", true, changes.Add, pos: new Vector2(0, 100), with: t => a = t)
                .Toggle("Hard", false, null, pos: new Vector2(0, -100), with: t => b = t);
        });
        // The toggles were built independently, so they become exclusive only through this group
        // and the two registrations.
        var group = a!.gameObject.AddComponent<ToggleGroup>();
        group.RegisterToggle(a); group.RegisterToggle(b!);

        g.Click(Centre("Hard"));
        Assert.True(b!.isOn);
        Assert.False(a.isOn);
        // Easy reports once, when Hard pushes it off; its starting value of true was not reported
        // as a change.
        Assert.Equal(new[] { false }, changes);
        // The mark has to disappear along with the value.
        Assert.False(a.graphic!.enabled);

        g.Click(Centre("Hard")); // a group that does not allow all off keeps the last one on
        Assert.True(b.isOn);
    }

    [Fact]
    public void LayoutGroups_PlaceChildren()
    {
        using var g = new Game(() => Ui.Canvas()
            .Column("Col", UiAnchor.TopLeft, new Vector2(300, 500), new Vector2(0, 0), spacing: 10, align: TextAnchor.UpperCenter, content: c => c
                .Image("A", size: new Vector2(100, 50)).Image("B", size: new Vector2(200, 60)).Image("C", size: new Vector2(300, 70)))
            .Row("Row", UiAnchor.BottomLeft, new Vector2(600, 100), Vector2.Zero, spacing: 20, align: TextAnchor.MiddleLeft, content: r => r
                .Image("R1", size: new Vector2(100, 40)).Image("R2", size: new Vector2(50, 100)))
            .Grid("Grid", new Vector2(100, 100), UiAnchor.TopRight, new Vector2(340, 400), Vector2.Zero, new Vector2(20, 20), columns: 3, content: gr => gr
                .Image("G1").Image("G2").Image("G3").Image("G4")));
        UiRect R(string n) => RectTransform.Of(GameObject.Find(n)!).GetScreenRect();

        // Column: each child is centred in the width of 300, so A starts at (300 - 100) / 2 = 100
        // and B at 50. Down the column, B starts at 50 + 10 = 60 and C at 60 + 60 + 10 = 130.
        Assert.Equal(new UiRect(100, 0, 100, 50), R("A"));
        Assert.Equal(new UiRect(50, 60, 200, 60), R("B"));
        Assert.Equal(new UiRect(0, 130, 300, 70), R("C"));
        // Row: its top is at 720 - 100 = 620, and R1, 40 high, is centred at 620 + 30 = 650. R2
        // starts after R1 and the spacing, at 100 + 20 = 120.
        Assert.Equal(new UiRect(0, 650, 100, 40), R("R1"));
        Assert.Equal(new UiRect(120, 620, 50, 100), R("R2"));
        // Grid: three cells of 100 with two gaps of 20 fill the width of 340 exactly. G3 is two
        // steps of 120 along, and G4 wraps to the second row at y 120.
        Assert.Equal(new UiRect(1280 - 340, 0, 100, 100), R("G1"));
        Assert.Equal(new UiRect(1280 - 340 + 240, 0, 100, 100), R("G3"));
        Assert.Equal(new UiRect(1280 - 340, 120, 100, 100), R("G4"));
    }

    /// <summary>
    /// In the third case the width ratio is 1.5 and the height ratio 1, and the square root of 1.5
    /// * 1 is 1.2247449.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1.2247449f)] // wide: width and height ratios meet halfway in log space
    public void Canvas_ScalesTheReferenceLayoutToTheWindow(int w, int h, float scale)
    {
        using var g = new Game(() => Ui.Canvas().Image("Box", UiAnchor.TopLeft, new Vector2(100, 50), new Vector2(10, -20)), w, h);
        var r = RectTransform.Of(GameObject.Find("Box")!).GetScreenRect();
        Assert.Equal(10 * scale, r.x, 2);
        Assert.Equal(20 * scale, r.y, 2);
        Assert.Equal(100 * scale, r.width, 2);
        var corners = new Vector3[4];
        RectTransform.Of(GameObject.Find("Box")!).GetWorldCorners(corners);
        // World corners count y from the bottom of the window, so the top edge is the window
        // height less the scaled offset, unlike the screen rectangle above.
        Assert.Equal(h - 20 * scale, corners[1].Y, 2); // top-left, y up
    }

    [Fact]
    public void RectTransform_OffsetsAndSizeWithCurrentAnchors()
    {
        using var g = new Game(() => Ui.Canvas().Box("Panel", UiAnchor.Stretch));
        var rt = RectTransform.Of(GameObject.Find("Panel")!);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // The offsets are measured from the stretched anchors with y up: offsetMin is the lower
        // left and offsetMax the upper right. That gives left 10, top 40, width 1280 - 10 - 30 =
        // 1240 and height 720 - 20 - 40 = 660.
        Assert.Equal(new UiRect(10, 40, 1240, 660), rt.GetScreenRect());
        // The anchors still stretch across the parent, so the call has to change the offsets until
        // the width comes out at 200.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 200);
        Assert.Equal(200, rt.rect.width, 3);
    }

    [Fact]
    public void Text_WrapsAlignsAndBestFitsWithTheFontMetrics()
    {
        Text? t = null;
        using var g = new Game(() => Ui.Canvas().Text("one two three four", UiAnchor.TopLeft, new Vector2(150, 100), Vector2.Zero, 20,
            align: TextAnchor.UpperRight, with: x => t = x));
        // Headless metrics: 10 px per character at size 20.
        var lines = UiDrawList.Build().From(t!.gameObject).ToList();
        // "one two three" is 13 characters, or 130 pixels, and fits in 150; with " four" it would
        // need 180, so the last word wraps.
        Assert.Equal(new[] { "one two three", "four" }, lines.Select(l => l.text));
        // Right alignment leaves the spare width on the left: 20 pixels for the first line and 110
        // for the second.
        Assert.Equal(150 - 130, lines[0].rect.x, 3);
        Assert.Equal(150 - 40, lines[1].rect.x, 3);
        Assert.Equal(20, lines[1].rect.y, 3);

        // This label has 15 characters, exactly 150 pixels on one line at size 20, so a larger
        // size is possible only if the text wraps.
        t.resizeTextForBestFit = true; t.resizeTextMinSize = 4; t.resizeTextMaxSize = 80; t.text = "WIDE LABEL TEXT";
        var fit = UiDrawList.Build().From(t.gameObject).ToList();
        Assert.All(fit, l => Assert.True(l.rect.width <= 150.5f));
        Assert.True(t.cachedFontSize > 20, "best fit grows to fill the box");
    }

    [Fact]
    public void Drag_SendsBeginDragEndOnce_AndPointerOverUi()
    {
        var log = new List<string>();
        using var g = new Game(() =>
        {
            Ui.Canvas().Image("Pad", size: new Vector2(400, 400), with: i => i.gameObject.AddComponent<PadProbe>().log = log);
        });
        // Moving onto the pad first puts "enter" at the head of the log, before the press.
        g.input.PointerMove(new Vector2(640, 360)); g.host.RunFrame(1f / 60f);
        Assert.True(EventSystem.IsPointerOverUI);
        // Five steps give five drags, the first move causing both "begin" and "drag". The pointer
        // stays on the pad, which spans x 440 to 840, so there is a click and no "exit".
        g.Drag(new Vector2(600, 360), new Vector2(700, 360), steps: 5);
        Assert.Equal("enter down begin drag drag drag drag drag up click end", string.Join(' ', log));
    }

    sealed class PadProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// The test swaps in its own list after adding the component, so the handlers below write
        /// where the test reads.
        /// </summary>
        public List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void ScriptClick_PressesARealButton_AndHiddenOrCoveredButtonsAreNotClickable()
    {
        int play = 0, quit = 0, shop = 0;
        using var g = new Game(() => Ui.Canvas()
            .Button("PLAY", () => play++, pos: new Vector2(0, 200), name: "Play Button")
            .Button("QUIT", () => quit++, pos: new Vector2(0, 0), with: b => b.gameObject.SetActive(false))
            .Button("SHOP", () => shop++, pos: new Vector2(0, -200))
            .Panel("Popup", size: new Vector2(600, 200), pos: new Vector2(0, -200))
            .Box("Faded", content: f => f.Group(alpha: 0f).Button("FADED", () => quit++, pos: new Vector2(300, 0))));
        var output = new StringWriter();
        var runner = new ScriptRunner(g.host, g.input, () => 1f / 60f, output);

        // Run gives 0 when every step succeeds and 1 when a step fails. The two clicks reach one
        // button, by its label and by its object name in another letter case.
        Assert.Equal(0, runner.Run(new[] { "click PLAY", "click play button", "expect-text PLAY" }));
        Assert.Equal(2, play);
        Assert.Equal(1, runner.Run(new[] { "click QUIT" }));
        Assert.Equal(1, runner.Run(new[] { "click SHOP" }));   // under the pop-up
        Assert.Equal(1, runner.Run(new[] { "click FADED" }));  // alpha 0
        // A refused click must not have run its action either; FADED shares the quit counter, so
        // one sum covers all three buttons.
        Assert.Equal(0, quit + shop);
        Assert.DoesNotContain("QUIT", UiAutomation.ShownTexts());
        // The dump shows the object name and the label separately, and either one can be used in a
        // click step.
        Assert.Contains("Button \"Play Button\" [PLAY]", UiAutomation.Dump());
    }
}
