namespace Stuntfield.Engine;

/// <summary>An ad object of the simulated platform for one unit id: load it, then use it (or destroy it).</summary>
public abstract class AdBase
{
    private protected readonly SimulatedAdPlatform platform;
    Action? pendingLoad;

    private protected AdBase(SimulatedAdPlatform platform, string unitId)
    {
        this.platform = platform;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public abstract AdKind Kind { get; }
    public bool IsLoaded { get; private protected set; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    /// <summary>Raised when a tap on the advert takes the player out of the game (to the advertiser's page).</summary>
    public event Action? OnLeavingApplication;

    internal void LeftApplication() => platform.Schedule(0, () => OnLeavingApplication?.Invoke());

    /// <summary>The request of the last load, or null.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Requests an ad with what the game tells the network about its audience.</summary>
    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        Load();
    }

    /// <summary>Requests an ad; the loaded or failed event follows after the platform's load delay.</summary>
    public void Load()
    {
        if (IsDestroyed) return;
        if (pendingLoad != null) platform.Cancel(pendingLoad);
        IsLoaded = false;
        pendingLoad = FinishLoad;
        platform.Schedule(platform.Settings.LoadSeconds, pendingLoad);
    }

    void FinishLoad()
    {
        pendingLoad = null;
        if (IsDestroyed) return;
        var reason = !platform.IsInitialized ? "The ad platform is not initialized" : platform.Settings.RejectReason(UnitId);
        if (reason != null) { OnAdFailedToLoad?.Invoke(reason); return; }
        IsLoaded = true;
        OnAdLoaded?.Invoke();
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        if (pendingLoad != null) platform.Cancel(pendingLoad);
        pendingLoad = null;
    }

    public override string ToString() => $"{GetType().Name}({UnitId}{(IsLoaded ? ", loaded" : "")})";
}

/// <summary>An advert that covers the window until it is closed.</summary>
public abstract class FullScreenAd : AdBase
{
    private protected FullScreenAd(SimulatedAdPlatform platform, string unitId) : base(platform, unitId) { }

    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToShow;

    /// <summary>Puts the advert on screen. A shown advert counts as used: it is no longer loaded.</summary>
    public void Show()
    {
        string? error = IsDestroyed ? "The ad was destroyed" : !IsLoaded ? "The ad is not loaded" : null;
        if (error == null) platform.TryShow(this, out error);
        if (error != null)
        {
            var message = error;
            platform.Schedule(0, () => OnAdFailedToShow?.Invoke(message));
            return;
        }
        IsLoaded = false;
        platform.Schedule(0, () => OnAdOpening?.Invoke());
    }

    internal void Closed() => platform.Schedule(0, () => OnAdClosed?.Invoke());
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(SimulatedAdPlatform platform, string unitId) : base(platform, unitId) { }
    public override AdKind Kind => AdKind.Interstitial;
}

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(SimulatedAdPlatform platform, string unitId) : base(platform, unitId) { }
    public override AdKind Kind => AdKind.Rewarded;

    /// <summary>Raised (with the reward type and amount) when the video has played to its end.</summary>
    public event Action<string, double>? OnUserEarnedReward;

    internal void Earned(string type, double amount) => platform.Schedule(0, () => OnUserEarnedReward?.Invoke(type, amount));
}

/// <summary>A banner strip; the platform keeps only its state (shown, position), the game draws it.</summary>
public sealed class BannerView : AdBase
{
    internal BannerView(SimulatedAdPlatform platform, string unitId, AdPosition position) : base(platform, unitId) => Position = position;
    public override AdKind Kind => AdKind.Banner;
    public AdPosition Position { get; set; }
    bool wanted = true;

    /// <summary>A tap on the banner opens the advertiser's page over the game, and closing it returns.</summary>
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    internal void Opened() => platform.Schedule(0, () => OnAdOpening?.Invoke());
    internal void Closed() => platform.Schedule(0, () => OnAdClosed?.Invoke());

    /// <summary>A banner is on screen once it has loaded, unless it was hidden.</summary>
    public bool IsVisible => wanted && IsLoaded && !IsDestroyed;
    public void Show() => wanted = true;
    public void Hide() => wanted = false;

    public override void Destroy()
    {
        base.Destroy();
        platform.Banners.Remove(this);
    }
}
