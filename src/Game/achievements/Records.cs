using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;

namespace Stuntfield.Achievements;

/// <summary>One line of the records page: its caption and how its value is read from the saved statistics.</summary>
public sealed record RecordLine(string caption, Func<string> value);

/// <summary>The lifetime records: the same keys the achievements watch, read when the page opens.</summary>
public static class RecordsTable
{
    public static readonly string[] Difficulties = { "Easy", "Medium", "Hard" };

    public static readonly RecordLine[] Lines =
    {
        new("BEST DRIFT SCORE", () => Whole(PrefKeys.SingleDrift)),
        new("LONGEST DRIFT", () => Metres(PrefKeys.SingleDriftDistance)),
        new("LONGEST JUMP", () => Metres(PrefKeys.SingleJumpDistance)),
        new("TOTAL AIR DISTANCE", () => Metres(PrefKeys.JumpDistance)),
        new("TOTAL DRIFT DISTANCE", () => Metres(PrefKeys.DriftDistance)),
        new("TOTAL DRIFT SCORE", () => Whole(PrefKeys.TotalDrift)),
        new("STUNT SCORE", () => Whole(PrefKeys.StuntScore)),
        new("CARS OWNED", () => CarsOwned().ToString(CultureInfo.InvariantCulture) + " / " + CarCatalogue.Count.ToString(CultureInfo.InvariantCulture)),
        new("TIME TRIALS  E · M · H", () => ByDifficulty(PrefKeys.TimeTrial)),
        new("DESTRUCTION  E · M · H", () => ByDifficulty(PrefKeys.Destruction)),
        new("STUNT MISSIONS", () => Whole(PrefKeys.Stunt)),
        new("CHECKPOINTS", () => Whole(PrefKeys.CollectCheckpoint)),
        new("CRYSTALS", () => Whole(PrefKeys.CollectCrystal)),
        new("REPAIRS", () => Whole(PrefKeys.CarRepaired)),
        new("CASH EARNED", () => Whole(PrefKeys.EarnCash) + " $"),
    };

    static float Read(string key) => PlayerPrefs.GetFloat(key, 0f);

    public static string Whole(string key) => Read(key).ToString("#,0", CultureInfo.InvariantCulture);

    public static string Metres(string key) => Read(key).ToString("#,0", CultureInfo.InvariantCulture) + " m";

    static string ByDifficulty(Func<string, string> key) =>
        string.Join(" · ", Difficulties.Select(d => Read(key(d)).ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>Cars the player owns; the first car always counts, as the showroom gives it to every player.</summary>
    public static int CarsOwned()
    {
        int n = 0;
        for (int i = 0; i < CarCatalogue.Count; i++)
            if (i == 0 || PlayerPrefs.GetInt(PrefKeys.Car(i), 0) == 1) n++;
        return n;
    }
}

/// <summary>The records page: one value text per line of <see cref="RecordsTable"/>, refreshed each time it opens.</summary>
public sealed class RecordsPage : Behaviour
{
    public Text[] values = Array.Empty<Text>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int i = 0; i < values.Length && i < RecordsTable.Lines.Length; i++)
            if (values[i] != null) values[i].text = RecordsTable.Lines[i].value();
    }
}
