/*
 * Checks the draw command a RawImage produces from its texture, uvRect, colour and corner radius.
 * Show starts a host whose one scene holds a 200 by 100 node named "Map", runs two frames and
 * hands the host to the caller, who disposes it. Commands then builds the draw list and keeps what
 * came from that node, so it has to be called while that host is alive.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Testing;
using Xunit;

namespace Stuntfield.Engine.Tests;

public class RawImageTests
{
    static GameHost Show(Action<RawImage> setup, Action<UiNode>? canvas = null)
    {
        var host = TestHost.Create(new HeadlessBackend { WindowSize = (1280, 720) });
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "ui", () =>
            {
                var c = Ui.Canvas("Canvas");
                // Runs before the child is added, which lets a test put a group on the canvas
                // above the image.
                canvas?.Invoke(c);
                var raw = c.Child("Map", UiAnchor.Center, new Vector2(200, 100)).gameObject.AddComponent<RawImage>();
                setup(raw);
            }),
        });
        host.Start("0");
        host.RunFrames(2);
        return host;
    }

    static UiDrawCommand[] Commands() => UiDrawList.Build().From(GameObject.Find("Map")!).ToArray();

    /// <summary>uvRect counts rows from the bottom like the texture; the command's uv runs down like every picture.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.1f, 0.5f, 0.3f, 0.25f, 0.6f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0f)]
    public void DrawsTheTarget_OverItsRectangle_WithUvRectTurnedToVDown(float x, float y, float w, float h, float ux, float uy)
    {
        var target = new RenderTexture(64, 32);
        using var host = Show(r => { r.texture = target; r.uvRect = new UiRect(x, y, w, h); r.color = new Color(1f, 0.5f, 1f, 0.8f); });

        var cmd = Assert.Single(Commands());
        Assert.Equal(UiDrawKind.RenderTexture, cmd.kind);
        Assert.Same(target, cmd.renderTexture);
        Assert.Null(cmd.texture);
        Assert.Equal(RectTransform.Of(GameObject.Find("Map")!).GetScreenRect(), cmd.rect);
        // The v origin is flipped as 1 - y - h: y 0.1 with height 0.3 gives 0.6, and the upper
        // half, y 0.5 with height 0.5, gives 0.
        Assert.Equal(ux, cmd.uv.x, 4);
        Assert.Equal(uy, cmd.uv.y, 4);
        Assert.Equal((w, h), (cmd.uv.width, cmd.uv.height));
        Assert.Equal(0.8f, cmd.color.a, 3);
    }

    [Fact]
    public void DrawsNothing_WithoutATarget_OrWhenFadedOut()
    {
        using (Show(_ => { })) Assert.Empty(Commands());
        using (Show(r => r.texture = new RenderTexture(8, 8), c => c.Group(alpha: 0f))) Assert.Empty(Commands());
        using var host = Show(r => r.texture = new RenderTexture(8, 8), c => c.Group(alpha: 0.5f));
        // The group's alpha carries through to the command's colour, whereas alpha 0 above removes
        // the command altogether.
        Assert.Equal(0.5f, Assert.Single(Commands()).color.a, 3);
    }

    /// <summary>A radius past half the shorter side would fold the outline over itself: it stops at a full round end.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 20f)]
    [InlineData(500f, 50f)]
    public void CornerRadius_IsClampedToHalfTheShorterSide(float radius, float expected)
    {
        using var host = Show(r => { r.texture = new RenderTexture(8, 8); r.cornerRadius = radius; });
        var cmd = Assert.Single(Commands());
        // The node is 100 units tall, so this ratio is the canvas scale. A radius of 500 is cut to
        // 50 units, half of the shorter side, before scaling.
        float scale = cmd.rect.height / 100f;
        Assert.Equal(Math.Min(expected * scale, cmd.rect.height * 0.5f), cmd.cornerRadius, 3);
    }
}
