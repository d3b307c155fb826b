using Stuntfield.Engine.Raylib;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The recording a frame's replay reads: the cameras drawn into their own textures during a frame's update
/// (the city's map, drawn every other frame) belong to that frame, and the window's cameras of the frame before do not.</summary>
public class FrameRecordingTests
{
    /// <summary>Runs frames as the renderer records them: the texture passes of the update, then the window's.</summary>
    static FrameRecording Frames(params (int texturePasses, int windowPasses)[] frames)
    {
        var rec = new FrameRecording();
        foreach (var (textures, windows) in frames)
        {
            for (int i = 0; i < textures; i++) rec.cameras.Add(new FrameRecording.CameraPass { framebuffer = 100u + (uint)i });
            rec.StartWindowPasses();
            for (int i = 0; i < windows; i++) rec.cameras.Add(new FrameRecording.CameraPass { framebuffer = (uint)i });
            rec.windowPassesEnd = rec.cameras.Count;
        }
        return rec;
    }

    [Theory]
    // frames (texture passes, window passes), texture passes the last frame keeps, its window passes
    [InlineData(new[] { 1, 1 }, 1, 1)]               // the first frame's map is its own
    [InlineData(new[] { 1, 1, 0, 1 }, 0, 1)]         // a frame without the map replays none of the last one's
    [InlineData(new[] { 0, 1, 1, 1 }, 1, 1)]         // the map of this frame, not the window of the last
    [InlineData(new[] { 2, 2, 1, 2 }, 1, 2)]
    [InlineData(new[] { 1, 0, 1, 1 }, 1, 1)]         // a frame that drew no window camera leaves its map behind
    public void StartWindowPasses_KeepsTheTexturePassesOfTheFrameOnly(int[] flat, int textures, int windows)
    {
        var frames = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();
        var rec = Frames(frames);
        Assert.Equal(textures, rec.textureCameras.Count);
        Assert.All(rec.textureCameras, c => Assert.True(c.framebuffer >= 100u, "a window pass was kept as a texture pass"));
        Assert.Equal(windows, rec.cameras.Count);
        Assert.All(rec.cameras, c => Assert.True(c.framebuffer < 100u, "a texture pass was kept among the window's"));
    }
}
