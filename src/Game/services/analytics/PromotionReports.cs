using Stuntfield.Engine;

namespace Stuntfield.Services.Analytics;

/// <summary>What the promotion cards and the new-game button report, and how they open a store page through the
/// attribution service.</summary>
public static class PromotionReports
{
    public const string Native = "Native", Show = "Show", Click = "Click", Campaign = "Native";

    /// <summary>The shown name with every space as "_".</summary>
    public static string ParameterName(string shownName) => (shownName ?? "").Replace(' ', '_');

    public static bool Impression(string appId, string screenName) =>
        AnalyticsHub.Current.Attribution.RecordCrossPromoteImpression(appId, Campaign,
            new Dictionary<string, string> { ["af_sub1"] = screenName, ["custom_param"] = "val2" });

    public static bool OpenStore(string appId, string screenName, Action<string> onOpenStoreLinkGenerated) =>
        AnalyticsHub.Current.Attribution.AttributeAndOpenStore(appId, Campaign,
            new Dictionary<string, string> { ["af_sub1"] = screenName, ["custom_para"] = "Native" }, onOpenStoreLinkGenerated);
}
