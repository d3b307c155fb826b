using Stuntfield.Engine;

namespace Stuntfield.Services.Analytics;

/// <summary>Starts the event analytics service's push messaging once its dependency check passes.</summary>
/// <remarks>The registration token is the device's address for pushes: it is never stored, sent or logged.</remarks>
public sealed class InitFireBase : Behaviour
{
    protected override void Start() =>
        AnalyticsHub.Current.Events.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available) AnalyticsHub.Current.Events.RegisterForPush(OnTokenReceived, OnMessageReceived);
            else Debug.LogError("Could not resolve all event analytics dependencies: " + status);
        });

    public void OnTokenReceived(string token) => Debug.Log("Received a push registration token");

    public void OnMessageReceived(string from) => Debug.Log("Received a new message from: " + from);
}

/// <summary>The social network service: initialised once for the whole run, app activation at start and on every
/// return from the background.</summary>
public sealed class FBAnalytics : Behaviour
{
    public const int MobileFrameRate = 60;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Application.platform == RuntimePlatform.IPhonePlayer) Application.targetFrameRate = MobileFrameRate;
        AnalyticsHub.Current.Social.Init(FBInitCallback);
    }

    public void FBInitCallback()
    {
        var social = AnalyticsHub.Current.Social;
        if (social.IsInitialized) social.ActivateApp();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        var social = AnalyticsHub.Current.Social;
        if (social.IsInitialized) social.ActivateApp();
    }
}

/// <summary>Starts the progression analytics service.</summary>
public sealed class AnalyticsManager : Behaviour
{
    protected override void Start() => AnalyticsHub.Current.Progression.Initialize();
}

/// <summary>Starts the attribution service with its scene settings and logs the conversion data it reports.</summary>
public sealed class AttributionStartup : Behaviour
{
    /// <summary>Settings of the run (the launch settings), never in code.</summary>
    public string devKey = "", appId = "";
    public bool isDebug;

    protected override void Start()
    {
        if (!AnalyticsHub.Current.Attribution.Start(devKey, appId, isDebug)) Debug.Log("Attribution service did not start");
    }

    public void onConversionDataSuccess(string conversionData) => Debug.Log("Attribution conversion data: " + conversionData);
    public void onConversionDataFail(string error) => Debug.Log("Attribution conversion data failed: " + error);
}

