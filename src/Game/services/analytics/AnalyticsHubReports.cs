/*
 * Forwards level reports to the event, social and progression services of one AnalyticsHub.
 * LevelReports installs it when no ILevelAnalytics is registered, and sends the social and
 * progression reports only after LogEvent returns true.
 */
using Stuntfield.Engine;

namespace Stuntfield.Services.Analytics;

/// <summary>The level reports through the game's local analytics sinks (analytics.jsonl in the data folder).</summary>
public sealed class AnalyticsHubReports : ILevelAnalytics
{
    readonly AnalyticsHub hub;
    /// <summary>
    /// Without an argument, the hub current at construction is kept; a later change of
    /// AnalyticsHub.Current is not followed.
    /// </summary>
    public AnalyticsHubReports(AnalyticsHub? hub = null) => this.hub = hub ?? AnalyticsHub.Current;

    public bool LogEvent(string eventName, string parameterName, string parameterValue) =>
        hub.Events.LogEvent(eventName, parameterName, parameterValue);

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        hub.Social.LogAppEvent(eventName, null, parameters);

    public bool ProgressionInitialised => hub.Progression.IsInitialized;

    /// <summary>
    /// The default arm sends Fail, so a newly added ProgressStatus would be reported as a failure
    /// until it gets its own arm.
    /// </summary>
    public void AddProgressionEvent(ProgressStatus status, string progression1, string progression2, string progression3) =>
        hub.Progression.AddProgressionEvent(status switch
        {
            ProgressStatus.Start => ProgressionStatus.Start,
            ProgressStatus.Complete => ProgressionStatus.Complete,
            _ => ProgressionStatus.Fail,
        }, progression1, progression2, progression3);
}
