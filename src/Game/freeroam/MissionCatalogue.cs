namespace Stuntfield.FreeRoam;

/// <summary>How a mission's course is laid out on the city's spots.</summary>
public enum CourseKind { Destruction, TimeTrial, SpeedTrap, Stunt }

/// <summary>One row of the mission table: what a designer tunes for a mission at difficulty 0.</summary>
/// <param name="Place">Which spot of its kind the course uses: the n-th straight, ramp or road run.</param>
/// <param name="Target">Props to destroy (destruction) or the total of the speed traps in miles per hour.</param>
/// <param name="Length">Metres of road the course runs over (time trials and destruction).</param>
/// <param name="UnlockTier">For a locked mission, the achievement tier that opens it.</param>
/// <param name="Starter">The mission offered at the city's starter zone, just behind the spawn.</param>
public sealed record MissionRow(string Name, CourseKind Kind, int Place, float Time, int Target, int Reward, float Length,
    bool Locked, string Description, string Statement, int UnlockTier = 0, bool Starter = false);

/// <summary>The free-roam missions of the city and the titles of their types.</summary>
public static class MissionCatalogue
{
    /// <summary>The generic type of the speed traps (the special types are 0, 1 and 8).</summary>
    public const int SpeedTrapType = 2;
    public const string DestructionTitle = "Destruction", SpeedTrapTitle = "Speed Trap";

    /// <summary>Titles by mission type; the HUD keys its layout on "Time Trail" and "Stunt".</summary>
    public static readonly string[] TypeTitles =
    {
        DestructionTitle, Hud.CanvasManager_.TimeTrialTitle, SpeedTrapTitle, "", "", "", "", "", Hud.CanvasManager_.StuntTitle,
    };

    public static int TypeOf(CourseKind kind) => kind switch
    {
        CourseKind.Destruction => Missions.Destruction,
        CourseKind.TimeTrial => Missions.TimeTrial,
        CourseKind.SpeedTrap => SpeedTrapType,
        _ => Missions.StuntType,
    };

    public static bool IsTimeBounded(CourseKind kind) => kind != CourseKind.Stunt;

    public static readonly MissionRow[] Rows =
    {
        new("Harbour Wrecker", CourseKind.Destruction, 0, 95f, 6, 500, 0f, false,
            "Smash the crates lined up along the road.", "Destroy the crates before the time runs out."),
        new("Downtown Sprint", CourseKind.TimeTrial, 0, 60f, 0, 400, 520f, false,
            "Race through every checkpoint across the blocks.", "Drive through every checkpoint in time."),
        new("Main Street Radar", CourseKind.SpeedTrap, 0, 45f, 150, 450, 0f, false,
            "Three speed cameras on one long straight.", "Pass the speed traps fast enough to beat the target."),
        new("First Air", CourseKind.Stunt, 0, 0f, 0, 600, 0f, false,
            "Take the small kicker and fly through the ring.", "Fly through every ring over the ramp."),
        new("Dockside Demolition", CourseKind.Destruction, 1, 95f, 8, 550, 0f, false,
            "The dock is full of crates. Clear them.", "Destroy the crates before the time runs out."),
        new("Harbour Loop", CourseKind.TimeTrial, 1, 60f, 0, 450, 560f, false,
            "A quick lap along the harbour roads.", "Drive through every checkpoint in time."),
        new("Industrial Radar", CourseKind.SpeedTrap, 1, 45f, 140, 500, 0f, false,
            "Flat out past the warehouses.", "Pass the speed traps fast enough to beat the target."),
        new("Kicker Line", CourseKind.Stunt, 1, 0f, 0, 700, 0f, false,
            "The medium kicker: hit it fast.", "Fly through every ring over the ramp."),
        new("Crate Smash", CourseKind.Destruction, 2, 95f, 7, 520, 0f, false,
            "A delivery went wrong. Finish the job.", "Destroy the crates before the time runs out."),
        new("Cross Town", CourseKind.TimeTrial, 2, 65f, 0, 500, 600f, false,
            "From one district to the next, no stopping.", "Drive through every checkpoint in time."),
        new("Freeway Flash", CourseKind.SpeedTrap, 2, 45f, 160, 550, 0f, false,
            "The fastest straight in town.", "Pass the speed traps fast enough to beat the target."),
        new("Big Kicker", CourseKind.Stunt, 2, 0f, 0, 800, 0f, false,
            "The large kicker sends you high.", "Fly through every ring over the ramp."),
        new("Demolition Derby", CourseKind.Destruction, 3, 95f, 9, 900, 0f, true,
            "The city's biggest crate pile.", "Destroy the crates before the time runs out.", UnlockTier: 2),
        new("Table Top", CourseKind.Stunt, 3, 0f, 0, 1000, 0f, true,
            "Clear the table top ramp.", "Fly through every ring over the ramp.", UnlockTier: 3),
        new("Quayside Radar", CourseKind.SpeedTrap, 3, 45f, 150, 400, 0f, false,
            "Three speed cameras down to the quay.", "Pass the speed traps fast enough to beat the target.", Starter: true),
    };
}
