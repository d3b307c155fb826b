using System.Globalization;
using System.Text;
using Stuntfield.Engine;

namespace Stuntfield.Services.Analytics;

/// <summary>The app id inside a store link, for the attribution service.</summary>
public static class GameId
{
    /// <summary>The Android store's app-details link around an app id.</summary>
    public const string Template = "https://play.google.com/store/apps/details?id=&hl=en";

    /// <summary>Removes the template from the link as a subsequence; what is left of a details link is its app id.</summary>
    public static string ID(string gamelink)
    {
        gamelink ??= "";
        Debug.Log(Template.Length.ToString(CultureInfo.InvariantCulture) + " - " + gamelink.Length.ToString(CultureInfo.InvariantCulture));
        var result = new StringBuilder(gamelink.Length);
        int t = 0;
        foreach (char c in gamelink)
        {
            if (t < Template.Length && c == Template[t]) t++;
            else result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>The iOS variant: the last piece of the link without its "id".</summary>
    public static string IOS_ID(string gamelink)
    {
        var pieces = (gamelink ?? "").Split('/');
        return pieces[^1].Replace("id", "", StringComparison.Ordinal);
    }
}
