using Stuntfield.Engine;

namespace Stuntfield.Services;

/// <summary>Opens links that came from saved or remote data: web links as they are, store links as their web
/// pages, anything else refused and logged.</summary>
public static class OutsideLinks
{
    public static bool Open(string? link)
    {
        var page = LinkPolicy.ToWebPage(link);
        if (page == null)
        {
            Debug.Log("Refused to open link: " + link);
            return false;
        }
        return Application.OpenURL(page);
    }
}
