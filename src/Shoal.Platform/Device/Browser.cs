using System.Diagnostics;

namespace Shoal.Platform;

/// <summary>
/// Opens addresses in the system browser: http and https pages and store links
/// (market:// or the store's https page) only. Anything else is refused with a log line.
/// The address goes to xdg-open as one argument, never through a shell.
/// </summary>
public static class Browser
{
    /// <summary>
    /// Replaces the launcher (tests, headless runs): receives each accepted address instead of
    /// starting a browser. Null launches xdg-open.
    /// </summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>Addresses accepted so far in this process, most recent last.</summary>
    public static IReadOnlyList<string> Opened { get { lock (opened) return opened.ToArray(); } }
    private static readonly List<string> opened = new();

    /// <summary>The store's page for a package identifier.</summary>
    public static string StorePage(string packageId) => "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(packageId);

    /// <summary>True when the address is one this game may open.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (url.Any(char.IsControl)) return false;
        return uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host),
            "market" => true,
            _ => false,
        };
    }

    /// <summary>Opens the address; false (and a log line) when it is refused or the launcher fails.</summary>
    public static bool OpenURL(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"OpenURL refused: '{url}' is not an http, https or store address.");
            return false;
        }
        lock (opened) opened.Add(url!);
        var opener = Opener;
        if (opener != null) { opener(url!); return true; }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url!);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"OpenURL: could not start the browser for {url}: {e.Message}");
            return false;
        }
    }
}
