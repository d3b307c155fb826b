using System.Diagnostics;

namespace Stuntfield.Engine;

/// <summary>Opens outside links for the game.</summary>
public interface IBrowser
{
    /// <summary>Returns false (and opens nothing) when the link is not an absolute http(s) link.</summary>
    bool Open(string url);
}

/// <summary>Checks that a link is a plain web link before anything opens it.</summary>
public static class LinkPolicy
{
    public static bool IsWebLink(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

/// <summary>Starts the desktop's opener (xdg-open, open, or the shell association on Windows) with the link as a
/// single argument, never through a shell command line.</summary>
public sealed class DesktopBrowser : IBrowser
{
    public bool Open(string url)
    {
        if (!LinkPolicy.IsWebLink(url, out var uri))
        {
            Debug.Log($"Refused to open link: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Debug.Log($"Could not open link {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    /// <summary>Acts as a desktop without a working opener: every link fails and nothing is recorded.</summary>
    public bool Fails { get; set; }
    public bool Open(string url)
    {
        if (!LinkPolicy.IsWebLink(url, out var uri)) { Debug.Log($"Refused to open link: {url}"); return false; }
        if (Fails) { Debug.Log($"Could not open link {uri!.AbsoluteUri}: no opener"); return false; }
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}
