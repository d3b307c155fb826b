using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;
using Stuntfield.Content;

namespace Game.Tests.Tracks;

/// <summary>The autopilot drives a fixed number of frames through real scenes and the car ends exactly where it
/// ended before: every bit of its position, velocity and spin. Work on the physics step that claims to leave the
/// simulation alone (caching, skipped queries, cheaper bookkeeping) must keep these; a drift of one bit shows that
/// contact order or a force changed somewhere, long before a finish time moves.</summary>
public class FixedDriveTests
{
    const int Frames = 1200;

    // Expected values are the float bits (hex) of position, velocity and angular velocity, x y z each.
    public static TheoryData<string, int, string> Drives => new()
    {
        { "Classic", 31, "c385bfe8 419f69b0 441785ba c044d570 ba337700 418b7365 b9b55195 bee3730a 39fa20b4" },
        { "Rush", 10, "c30bfd43 41900889 446a95f9 40b5234f bcd5bbf4 42132de0 3bbe35d8 3d2229b3 3bd2e19a" },
        { "Drift", 10, "40a62abc 418fdd3c 442526c7 c1cb931d bd1afaa4 c1470485 3ac24993 3d14329d bc07a57a" },
        { "Gravity", 10, "c33e406e 41843d4f 44376f5b c1bfb995 bd1ca17c 413a6d28 3c34317a bdce4cdb 3ca34177" },
        { "City", 0, "431d460f bb988fc0 c3fb0010 41cf1f45 baa54320 b99abe93 3597d789 34960a6e b935e28c" },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void CarEndsBitForBitWhereItDid(string mode, int number, string expected)
    {
        using var game = mode == "City"
            ? new HeadlessGame(BuildList.FreeRoamCity.ToString(CultureInfo.InvariantCulture),
                new LaunchOptions { Headless = true, Seed = 1, Autopilot = true }, startFrames: 3)
            : HeadlessGame.Career(mode, CareerLevel.OfNumber(mode, number).Scene, autopilot: true, startFrames: 0);
        game.Host.RunFrames(Frames, CourseDrive.Frame);
        var car = GameObject.FindWithTag(TrackSignals.CarTag) ?? throw new HarnessException($"{mode} {number}: no car");
        var rb = car.GetComponent<Rigidbody>()!;
        string actual = Bits(rb.position, rb.velocity, rb.angularVelocity);
        Assert.True(expected == actual, $"{mode} {number}: car ended at {rb.position}, velocity {rb.velocity}, spin {rb.angularVelocity}; bits {actual}, expected {expected}");
    }

    static string Bits(params System.Numerics.Vector3[] vs) =>
        string.Join(" ", vs.SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)));
}
