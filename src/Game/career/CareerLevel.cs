namespace Stuntfield.Career;

/// <summary>Which career level: the stored mode text ("ModeSelected") and the scene index ("LevelSelected").</summary>
/// <remarks>The scene index alone is ambiguous (scene 42 is Rush 10 and Gravity 1), so the mode travels with it. A
/// mode outside the four sets (the main menu's career entry stores none) plays Classic's levels: Classic's offset
/// 0 and limit 31, while its progress stays under its own key ("LevelCompleted" + the mode text).</remarks>
public readonly record struct CareerLevel(string Mode, int Scene)
{
    /// <summary>The set this level is played from: the mode's own, else Classic's.</summary>
    public CareerSet Set => CareerSet.Find(Mode) ?? CareerSet.Find(ModeTable.Classic)!;

    /// <summary>The set's offset (`modeValue`) and limit (`modeLimit`).</summary>
    public int Offset => Set.Offset;
    public int Limit => Set.Limit;

    /// <summary>The number within the set, as reported to analytics and used for the level file.</summary>
    public int Number => Scene - Offset - 1;

    /// <summary>The absolute number of the level's button.</summary>
    public int Button => Scene - 1;

    /// <summary>The level a button starts: its scene index is the button number plus one.</summary>
    public static CareerLevel OfButton(string mode, int button) => new(mode, button + 1);

    /// <summary>Level <paramref name="number"/> (1-based) of the set named <paramref name="mode"/>.</summary>
    public static CareerLevel OfNumber(string mode, int number) => new(mode, new CareerLevel(mode, 0).Offset + number + 1);

    /// <summary>True when the set has a level file for this number.</summary>
    public bool HasFile => Number >= 1 && Number <= Set.Count;

    /// <summary>The level file, e.g. "assets/levels/rush/01.json"; null outside the set.</summary>
    public string? FileName => HasFile ? Set.FileName(Number) : null;

    /// <summary>What the next-level control loads: one scene on, never past the set's last level (which replays).</summary>
    public CareerLevel Next => this with { Scene = Math.Clamp(Scene + 1, 1, Limit + 1) };

    /// <summary>The last career scene has no next-level control.</summary>
    public bool IsLastScene => Scene == CareerSet.LastScene;

    /// <summary>Whether this level's button is open when <paramref name="highestOpen"/> levels of the set are open.</summary>
    public bool IsOpen(int highestOpen) => Offset + highestOpen >= Button;

    /// <summary>The highest open level after this level is won: one more when it was the highest open one, capped
    /// at the set's limit; unchanged (and not to be written) otherwise.</summary>
    public bool OpensNext(int highestOpen, out int opened)
    {
        bool wasHighest = Scene - 1 == Offset + highestOpen;
        opened = wasHighest ? Math.Clamp(highestOpen + 1, 0, Limit) : highestOpen;
        return wasHighest;
    }
}
