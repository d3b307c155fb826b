using System.Text.Json;

namespace Stuntfield.Engine;

/// <summary>Appends analytics records as JSON lines to one file; safe to call from any thread.</summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    readonly object gate = new();

    /// <param name="path">The file to append to; by default analytics.jsonl in the game's data folder.</param>
    public AnalyticsLog(string? path = null) => Path = path ?? System.IO.Path.Combine(Application.persistentDataPath, FileName);

    public string Path { get; }
    /// <summary>Stamps each record; replaceable so tests get fixed times.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Writes {"time", "sink", "event", "params"} as one line.</summary>
    public void Append(string sink, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        var record = new Dictionary<string, object?>
        {
            ["time"] = Clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["sink"] = sink,
            ["event"] = eventName,
            ["params"] = parameters ?? new Dictionary<string, object?>(),
        };
        var line = JsonSerializer.Serialize(record);
        lock (gate)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, line + "\n");
        }
    }
}

/// <summary>One local stand-in for an analytics service. A failure (or <see cref="Failing"/> set for tests) is
/// caught and logged, and the call returns false, so the game decides what a failed report means.</summary>
public abstract class AnalyticsSink
{
    readonly AnalyticsLog log;

    private protected AnalyticsSink(string name, AnalyticsLog log)
    {
        Name = name;
        this.log = log;
    }

    public string Name { get; }
    /// <summary>Makes every report throw inside the sink, as an unready service would.</summary>
    public volatile bool Failing;

    private protected bool Record(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        try
        {
            if (Failing) throw new InvalidOperationException($"{Name} is not available");
            log.Append(Name, eventName, parameters);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log($"Analytics {Name} failed to record {eventName}: {e.Message}");
            return false;
        }
    }

    /// <summary>A plain event with any parameters, as the hub fans it out.</summary>
    public bool Send(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) => Record(eventName, parameters);
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>Event analytics with one named parameter per event, a dependency check and push messaging.</summary>
public sealed class EventAnalyticsSink : AnalyticsSink
{
    public EventAnalyticsSink(AnalyticsLog log) : base("event", log) { }

    /// <summary>The result the dependency check reports; tests can make it fail.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public bool PushRegistered { get; private set; }
    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;

    /// <summary>Checks the service's dependencies and answers at once, on the calling (main) thread.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => onDone(Status);

    /// <summary>Registers for push messages: a registration token is handed out once.</summary>
    public bool RegisterForPush(Action<string>? onToken, Action<string>? onMessage)
    {
        if (onToken != null) TokenReceived += onToken;
        if (onMessage != null) MessageReceived += onMessage;
        if (!Record("push_register", null)) return false;
        PushRegistered = true;
        TokenReceived?.Invoke(Guid.NewGuid().ToString("N"));
        return true;
    }

    /// <summary>Delivers a push message from <paramref name="sender"/> (the desktop has no push service; tests use it).</summary>
    public void DeliverMessage(string sender) { if (PushRegistered) MessageReceived?.Invoke(sender); }

    public bool LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, new Dictionary<string, object?> { [parameterName] = parameterValue });
}

/// <summary>Social network app events: initialise, activation, events with a parameter map.</summary>
public sealed class SocialNetworkSink : AnalyticsSink
{
    public SocialNetworkSink(AnalyticsLog log) : base("social", log) { }

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public bool ActivateApp() => IsInitialized && Record("activate_app", null);

    public bool LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        var p = parameters != null ? new Dictionary<string, object?>(parameters) : new Dictionary<string, object?>();
        if (valueToSum.HasValue) p["_valueToSum"] = valueToSum.Value;
        return Record(name, p);
    }
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Progression analytics: a status and up to three progression labels.</summary>
public sealed class ProgressionSink : AnalyticsSink
{
    public ProgressionSink(AnalyticsLog log) : base("progression", log) { }

    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;

    /// <summary>Sends nothing (false) until initialised.</summary>
    public bool AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null)
    {
        if (!IsInitialized) return false;
        var p = new Dictionary<string, object?> { ["progression1"] = progression1 };
        if (progression2 != null) p["progression2"] = progression2;
        if (progression3 != null) p["progression3"] = progression3;
        return Record(status.ToString(), p);
    }
}

/// <summary>Attribution: cross-promotion impressions and store links opened through an attribution link.</summary>
public sealed class AttributionSink : AnalyticsSink
{
    public AttributionSink(AnalyticsLog log) : base("attribution", log) { }

    public bool IsStarted { get; private set; }

    /// <summary>Starts the service; the developer key and app id are settings of the scene.</summary>
    public bool Start(string devKey, string appId, bool debug)
    {
        IsStarted = Record("start", new Dictionary<string, object?> { ["app_id"] = appId, ["debug"] = debug, ["has_dev_key"] = !string.IsNullOrEmpty(devKey) });
        return IsStarted;
    }

    public bool RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters) =>
        Record("cross_promote_impression", WithIds(appId, campaign, parameters));

    /// <summary>Records the click and hands back the store link to open (on the main loop, in the call).</summary>
    public bool AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters, Action<string>? onOpenStoreLinkGenerated)
    {
        if (!Record("attribute_and_open_store", WithIds(appId, campaign, parameters))) return false;
        // No app (no promotion yet): the click is recorded, but there is no store page to open.
        if (string.IsNullOrEmpty(appId)) return true;
        onOpenStoreLinkGenerated?.Invoke("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(appId));
        return true;
    }

    static Dictionary<string, object?> WithIds(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters)
    {
        var p = new Dictionary<string, object?> { ["app_id"] = appId, ["campaign"] = campaign };
        if (parameters != null) foreach (var (k, v) in parameters) p[k] = v;
        return p;
    }
}

/// <summary>The four analytics services of one game, sharing one log file.</summary>
public sealed class AnalyticsHub
{
    public AnalyticsHub(AnalyticsLog? log = null)
    {
        Log = log ?? new AnalyticsLog();
        Events = new EventAnalyticsSink(Log);
        Social = new SocialNetworkSink(Log);
        Progression = new ProgressionSink(Log);
        Attribution = new AttributionSink(Log);
    }

    public AnalyticsLog Log { get; }
    public EventAnalyticsSink Events { get; }
    public SocialNetworkSink Social { get; }
    public ProgressionSink Progression { get; }
    public AttributionSink Attribution { get; }
    public IEnumerable<AnalyticsSink> Sinks => new AnalyticsSink[] { Events, Social, Progression, Attribution };

    /// <summary>The hub of the game running on this thread.</summary>
    public static AnalyticsHub Current => Runtime.Current.GetOrAdd(static () => new AnalyticsHub());

    /// <summary>Sends one event to every sink; true when all of them recorded it. A failing sink does not stop the others.</summary>
    public bool Send(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        bool all = true;
        foreach (var s in Sinks) all &= s.Send(eventName, parameters);
        return all;
    }
}
