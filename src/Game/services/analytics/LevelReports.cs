using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Engine;

namespace Stuntfield.Services.Analytics;

public enum ProgressStatus { Start, Complete, Fail }

/// <summary>The analytics services a level reports to: event analytics, social network and progression.</summary>
public interface ILevelAnalytics
{
    /// <summary>False when the event service is not available.</summary>
    bool LogEvent(string eventName, string parameterName, string parameterValue);
    void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
    bool ProgressionInitialised { get; }
    void AddProgressionEvent(ProgressStatus status, string progression1, string progression2, string progression3);
}

/// <summary>The level start, completion and failure reports, shared by the level controller and the result pop-ups.</summary>
public static class LevelReports
{
    public const string LevelStarted = "LevelStarted", LevelCompleted = "LevelCompleted", LevelFailed = "LevelFailed";

    /// <summary>The services of the running game; replaceable for tests.</summary>
    public static ILevelAnalytics Services
    {
        get => Runtime.Current.GetService<ILevelAnalytics>() ?? Install();
        set => Runtime.Current.SetService(value);
    }

    static ILevelAnalytics Install()
    {
        var s = new AnalyticsHubReports();
        Runtime.Current.SetService<ILevelAnalytics>(s);
        return s;
    }

    /// <summary>The three reports of one step for a career level: its mode and its number within the set.</summary>
    public static void Report(string eventTag, ProgressStatus status, CareerLevel level) => Report(eventTag, status, level.Mode, level.Number);

    /// <summary>The three reports of one step, in order; a failed event report skips the other two.</summary>
    public static void Report(string eventTag, ProgressStatus status, string modename, int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (!CallFirebase(eventTag, modename, n)) return;
        LogFacebookEvent(modename, level, eventTag);
        CallGameAnalytics(status, modename, n);
    }

    public static bool CallFirebase(string eventTag, string eventParameter, string parameterValue)
    {
        if (Services.LogEvent(eventTag, eventParameter, parameterValue)) return true;
        Debug.Log("FireBase Not Initialized");
        return false;
    }

    public static void LogFacebookEvent(string modeName, int level, string modeStatus) =>
        Services.LogAppEvent(modeStatus, new Dictionary<string, object?> { ["mode"] = modeName, ["level"] = level });

    public static void CallGameAnalytics(ProgressStatus status, string modeName, string levelNum)
    {
        var s = Services;
        if (s.ProgressionInitialised) s.AddProgressionEvent(status, Application.version, modeName, levelNum);
    }
}
