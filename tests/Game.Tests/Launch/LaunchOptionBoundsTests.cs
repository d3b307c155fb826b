/*
 * Feeds command lines to LaunchOptions.Parse and checks either the refusal message or the parsed
 * size, then checks how DisplayCheck.Fit cuts a window to the screen. Parsing happens in the test
 * process with a variable lookup that returns nothing, so the machine's environment cannot change
 * a result.
 */
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;

namespace Game.Tests.Launch;

/// <summary>Command-line values out of range are refused with a message that names the option, never a bare parse
/// error; window sizes are held to what the renderer takes and then to the screen.</summary>
public class LaunchOptionBoundsTests
{
    /// <summary>
    /// A size can fail in two ways: 100000x100000 reads as two numbers and is out of range, while
    /// 99999999999 does not fit an int and -800 has a sign, so both are refused as not being a
    /// size.
    /// </summary>
    [Theory]
    [InlineData("--quality x", "--quality must be 0, 1 or 2, got x")]
    [InlineData("--quality 3", "--quality must be 0, 1 or 2, got 3")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647, got 99999999999")]
    [InlineData("--seed many", "--seed needs a whole number")]
    [InlineData("--size 16384x16384", "--size must be from 64x64 to 7680x4320, got 16384x16384")]
    [InlineData("--size 100000x100000", "--size must be from 64x64 to 7680x4320, got 100000x100000")]
    [InlineData("--size 99999999999x720", "--size needs WIDTHxHEIGHT in pixels, got 99999999999x720")]
    [InlineData("--size 0x720", "--size must be from 64x64")]
    [InlineData("--size 800", "--size needs WIDTHxHEIGHT in pixels, got 800")]
    [InlineData("--size -800x600", "--size needs WIDTHxHEIGHT in pixels")]
    [InlineData("--frame-time abc", "--frame-time needs seconds above 0 and at most 1, got abc")]
    [InlineData("--frame-time NaN", "--frame-time needs seconds above 0 and at most 1, got NaN")]
    [InlineData("--frames 99999999999", "--frames needs a positive whole number, got 99999999999")]
    public void AnOutOfRangeValue_IsRefused_NamingTheOption(string line, string message)
    {
        // The row is split at spaces, so a value in these rows cannot contain one.
        var o = LaunchOptions.Parse(line.Split(' '), out var error, _ => null);
        Assert.Null(o);
        var first = error!.Split('\n')[0];
        // Matched as a prefix of the first line, so a row may leave off the end of the message.
        Assert.StartsWith(message, first);
        // These two phrases come from .NET's own format and overflow exceptions; finding one means
        // a raw exception text reached the player.
        Assert.DoesNotContain("was not in a correct format", error);
        Assert.DoesNotContain("too large or too small", error);
    }

    /// <summary>
    /// Both limits are themselves accepted, and the separator may be a capital X.
    /// </summary>
    [Theory]
    [InlineData("--size 7680x4320", 7680, 4320)]
    [InlineData("--size 64x64", 64, 64)]
    [InlineData("--size 1920X1080", 1920, 1080)]
    public void SizesWithinTheRenderersLimits_AreTaken(string line, int width, int height)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error, _ => null);
        Assert.True(o != null, error);
        Assert.Equal((width, height), (o!.Width, o.Height));
    }

    /// <summary>
    /// Width and height are limited separately, without keeping the shape: 1920x600 on a 1280x720
    /// screen opens as 1280x600. A smaller window is not enlarged.
    /// </summary>
    [Theory]
    // asked for, the screen (null: unknown), what opens
    [InlineData(7680, 4320, 1280, 720, 1280, 720)]
    [InlineData(1920, 600, 1280, 720, 1280, 600)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, null, null, 2560, 1440)]
    public void AWindow_IsFittedToTheScreen(int w, int h, int? sw, int? sh, int ow, int oh)
    {
        (int, int)? screen = sw is int x && sh is int y ? (x, y) : null;
        // The screen is passed only when both its sides are known; otherwise it is null and the
        // size stays as asked.
        Assert.Equal((ow, oh), DisplayCheck.Fit(w, h, screen));
    }
}
