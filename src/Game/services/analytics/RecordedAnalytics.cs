/*
 * Appends the three kinds of report to one list in call order, so their sequence can be checked as
 * well as their content.
 */
namespace Stuntfield.Services.Analytics;

/// <summary>Keeps the level reports in memory, one line per event, for tests and runs without the analytics sinks.</summary>
public sealed class RecordedAnalytics : ILevelAnalytics
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// When false, LogEvent adds no line and returns false, which makes LevelReports.Report skip
    /// the social and progression reports too.
    /// </summary>
    public bool EventsAvailable = true;
    public bool ProgressionInitialised { get; set; } = true;

    public bool LogEvent(string eventName, string parameterName, string parameterValue)
    {
        if (!EventsAvailable) return false;
        Lines.Add($"event {eventName} {parameterName}={parameterValue}");
        return true;
    }

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        Lines.Add($"social {eventName} " + string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value}")));

    /// <summary>
    /// ProgressionInitialised is tested by LevelReports.CallGameAnalytics, not here, so a direct
    /// call is recorded regardless.
    /// </summary>
    public void AddProgressionEvent(ProgressStatus status, string progression1, string progression2, string progression3) =>
        Lines.Add($"progression {status} {progression1}/{progression2}/{progression3}");
}
