namespace Stuntfield.Services;

/// <summary>Opens links that came from saved or remote data: web links as they are, store links as their https
/// store pages, anything else refused and logged (the library's rule, shared by the whole game).</summary>
public static class OutsideLinks
{
    public static bool Open(string? link) => Kivra.StoreLinks.Open(link);
}
