/*
 * Checks VehicleMenu.SpeedReadout by itself against picked values and against .NET's own number
 * formatting, then checks in a driven level that the dashboard's text and needle both follow it.
 */
using System.Globalization;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Hud;

namespace Game.Tests.Hud;

/// <summary>The dashboard's speed readout: whole miles per hour, the same figure the needle takes.</summary>
public class DashboardTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.49f, "0")]
    [InlineData(0.5f, "1")]      // halves go away from zero
    [InlineData(2.5f, "3")]
    [InlineData(59.6f, "60")]
    [InlineData(-0.3f, "0")]     // creeping backwards reads 0, not "-0"
    [InlineData(-2.5f, "-3")]
    [InlineData(998.7f, "999")]
    [InlineData(1200.4f, "1200")]  // past the made texts
    [InlineData(34.499996f, "35")] // a float prints with seven digits first
    public void Readout_IsTheNearestWholeSpeed(float mph, string shown)
    {
        Assert.Equal(shown, VehicleMenu.SpeedReadout(mph));
    }

    [Fact]
    public void Readout_MatchesTheFormattedSpeed_AcrossTheRange()
    {
        for (int i = -3000; i <= 30000; i++)
        {
            // Sweeps from -30 to 300 mph. The added part shifts the values off an even grid: i = 1
            // gives 0.015 and i = 2 gives 0.03. In C# the remainder takes the sign of i, so i = -1
            // gives -0.015.
            float mph = i * 0.01f + 0.005f * (i % 3);
            string formatted = mph.ToString("0", CultureInfo.InvariantCulture);
            // .NET formats a small negative such as -0.3 as "-0", while the readout shows "0".
            if (formatted == "-0") formatted = "0";
            Assert.True(formatted == VehicleMenu.SpeedReadout(mph), $"{mph:R}: {formatted} vs {VehicleMenu.SpeedReadout(mph)}");
        }
    }

    [Fact]
    public void ADrivingCar_ShowsItsSpeedOnTheDashboard()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Hold(Key.W, 3f);
        var dashboard = EngineObject.FindObjectOfType<VehicleMenu>()!;
        // Makes sure the car really moves, as a standing car would match on zeros alone.
        Assert.True(dashboard.carSpeed > 5f, $"the car reached {dashboard.carSpeed} mph");
        Assert.Equal(VehicleMenu.SpeedReadout(dashboard.carSpeed), dashboard.speedText!.text);
        // Compared without tolerance: the needle must hold the rounded figure, so 34.6 mph puts it
        // at 35.
        Assert.Equal(float.Parse(dashboard.speedText.text, CultureInfo.InvariantCulture), dashboard.needleRotation);
    }
}
