namespace Stuntfield.Engine;

public enum AdKind { Interstitial, Rewarded, Banner }
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Settings of the desktop's stand-in ad network. Unit ids are configuration, never code.</summary>
public sealed class AdPlatformSettings
{
    /// <summary>The ad unit ids this network serves. While empty, any non-empty id without spaces is served.</summary>
    public HashSet<string> KnownUnitIds { get; } = new(StringComparer.Ordinal);
    /// <summary>Seconds of unscaled time from Initialize to its completion callback.</summary>
    public float InitializeSeconds { get; set; } = 0.2f;
    /// <summary>Seconds of unscaled time from Load to the loaded (or failed) event.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 2f;
    /// <summary>Length of a rewarded video; the reward is earned at its end.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    public string RewardType { get; set; } = "Reward";
    public double RewardAmount { get; set; } = 1;
    /// <summary>Every load fails ("No fill"), for tests of the game's failure paths.</summary>
    public bool FailLoads { get; set; }

    internal string? RejectReason(string? unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId)) return "Ad unit id is empty";
        if (KnownUnitIds.Count > 0 ? !KnownUnitIds.Contains(unitId) : unitId.Any(char.IsWhiteSpace))
            return $"Unknown ad unit id: {unitId}";
        if (FailLoads) return "No fill";
        return null;
    }
}

/// <summary>What the full-window advert overlay shows right now.</summary>
public sealed class ShowingAd
{
    internal ShowingAd(FullScreenAd ad, double shownAt) { Ad = ad; ShownAt = shownAt; }
    internal readonly FullScreenAd Ad;
    internal readonly double ShownAt;
    internal bool rewardGiven;

    public AdKind Kind => Ad.Kind;
    public string UnitId => Ad.UnitId;
    /// <summary>Interstitial: seconds until it can be closed. Rewarded: seconds left of the video.</summary>
    public float SecondsRemaining { get; internal set; }
    public bool Closable { get; internal set; }
    /// <summary>True once a rewarded video has played to its end.</summary>
    public bool RewardEarned => rewardGiven;
}

/// <summary>A partner network's consent as last passed on.</summary>
public sealed record PartnerConsent(string Partner, bool Granted, IReadOnlyDictionary<string, string>? Values);

/// <summary>The desktop's stand-in for a mediating mobile ad SDK: rewarded ads and interstitials per unit id,
/// banners, and consent for the partner networks behind it.</summary>
/// <remarks>Everything runs on the game's main loop: the platform keeps a hidden object whose Update advances it on
/// unscaled time (so a time scale of 0 does not hold an advert) and raises the queued events there. One platform per
/// game (<see cref="Current"/>).</remarks>
public sealed class SimulatedAdPlatform
{
    readonly List<(double due, Action action)> timeline = new();
    readonly List<(double due, Action action)> dueNow = new();
    readonly Dictionary<string, PartnerConsent> consent = new(StringComparer.Ordinal);
    readonly List<PartnerConsent> consentLog = new();
    ShowingAd? showing;
    bool initializing;
    AdPlatformPump? pump;

    public AdPlatformSettings Settings { get; } = new();
    public bool IsInitialized { get; private set; }
    /// <summary>The advert on screen, or null. The game's overlay draws it.</summary>
    public ShowingAd? CurrentlyShowing => showing;
    /// <summary>Banners created and not destroyed.</summary>
    public List<BannerView> Banners { get; } = new();

    public static SimulatedAdPlatform Current => Runtime.Current.GetOrAdd(static () => new SimulatedAdPlatform());

    internal static double Now => Runtime.Current.time.unscaledTime;

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main loop once it is ready.</summary>
    public void Initialize(Action? onComplete)
    {
        EnsurePump();
        if (IsInitialized) { Schedule(0, () => onComplete?.Invoke()); return; }
        if (!initializing)
        {
            initializing = true;
            Schedule(Settings.InitializeSeconds, () => { IsInitialized = true; initializing = false; });
        }
        Schedule(Settings.InitializeSeconds, () => onComplete?.Invoke());
    }

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId ?? "");
    public InterstitialAd CreateInterstitialAd(string unitId) => new(this, unitId ?? "");
    public BannerView CreateBanner(string unitId, AdPosition position)
    {
        var b = new BannerView(this, unitId ?? "", position);
        Banners.Add(b);
        return b;
    }

    /// <summary>Closes the advert on screen when it may be closed; a rewarded video closed before its end pays nothing.</summary>
    public bool Close()
    {
        var s = showing;
        if (s == null || !s.Closable) return false;
        showing = null;
        s.Ad.Closed();
        return true;
    }

    // Consent --------------------------------------------------------------------------------------------------

    public void SetConsent(string partner, bool granted) => RecordConsent(new PartnerConsent(partner, granted, null));

    /// <summary>For partners that take their consent as a map of strings; granted when "gdpr" is "1".</summary>
    public void SetConsent(string partner, IReadOnlyDictionary<string, string> values) =>
        RecordConsent(new PartnerConsent(partner, values.TryGetValue("gdpr", out var g) && g == "1", new Dictionary<string, string>(values)));

    void RecordConsent(PartnerConsent c)
    {
        consent[c.Partner] = c;
        consentLog.Add(c);
    }

    public PartnerConsent? GetConsent(string partner) => consent.TryGetValue(partner, out var c) ? c : null;
    /// <summary>Every consent call in order.</summary>
    public IReadOnlyList<PartnerConsent> ConsentLog => consentLog;
    /// <summary>Per-partner flags beyond consent (e.g. an age-restricted user).</summary>
    public Dictionary<string, bool> PartnerFlags { get; } = new(StringComparer.Ordinal);

    /// <summary>Partners whose own initialise call has been made, in order.</summary>
    public List<string> InitializedPartners { get; } = new();
    public void InitializePartner(string partner) => InitializedPartners.Add(partner);

    /// <summary>The mobile flag that pauses the app while an advert covers it; recorded, the desktop has no such pause.</summary>
    public bool PauseAppOnBackground { get; private set; }
    public void SetiOSAppPauseOnBackground(bool value) => PauseAppOnBackground = value;

    // Scheduling on the main loop ------------------------------------------------------------------------------

    internal void Schedule(float seconds, Action action)
    {
        EnsurePump();
        timeline.Add((Now + Math.Max(0f, seconds), action));
    }

    internal void Cancel(Action action) => timeline.RemoveAll(t => t.action == action);

    internal bool TryShow(FullScreenAd ad, out string? error)
    {
        error = showing != null ? "Another ad is already showing" : null;
        if (error != null) return false;
        showing = new ShowingAd(ad, Now);
        UpdateShowing();
        return true;
    }

    void EnsurePump()
    {
        if (EngineObject.Alive(pump)) return;
        var go = new GameObject(AdPlatformPump.ObjectName);
        pump = go.AddComponent<AdPlatformPump>();
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>Advances countdowns and raises every event that has come due. Called once a frame.</summary>
    internal void Pump()
    {
        UpdateShowing();
        double now = Now;
        dueNow.Clear();
        for (int i = 0; i < timeline.Count; i++) if (timeline[i].due <= now) dueNow.Add(timeline[i]);
        if (dueNow.Count == 0) return;
        timeline.RemoveAll(t => t.due <= now);
        dueNow.Sort((a, b) => a.due.CompareTo(b.due));
        foreach (var (_, action) in dueNow)
        {
            try { action(); }
            catch (Exception e) { Debug.LogError($"Exception in an ad event handler: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    void UpdateShowing()
    {
        var s = showing;
        if (s == null) return;
        float elapsed = (float)(Now - s.ShownAt);
        if (s.Kind == AdKind.Interstitial)
        {
            s.SecondsRemaining = Math.Max(0f, Settings.InterstitialCloseAfterSeconds - elapsed);
            s.Closable = s.SecondsRemaining <= 0f;
            return;
        }
        s.SecondsRemaining = Math.Max(0f, Settings.RewardedSeconds - elapsed);
        s.Closable = true;
        if (s.SecondsRemaining <= 0f && !s.rewardGiven)
        {
            s.rewardGiven = true;
            ((RewardedAd)s.Ad).Earned(Settings.RewardType, Settings.RewardAmount);
        }
    }
}

/// <summary>Drives the ad platform from the frame loop; lives on a hidden object that survives scene changes.</summary>
internal sealed class AdPlatformPump : Behaviour
{
    public const string ObjectName = "AdPlatformMainThreadDispatcher";
    protected internal override void Update() => SimulatedAdPlatform.Current.Pump();
}
