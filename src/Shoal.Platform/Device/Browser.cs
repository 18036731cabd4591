using System.Diagnostics;

namespace Shoal.Platform;

/// <summary>
/// Opens addresses in the system browser: http and https pages and store links
/// (market://details?id= or the store's https page) only. Anything else is refused with a log
/// line. The parsed, normalised address goes to xdg-open as one argument, never through a shell.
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

    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>True when the address is one this game may open.</summary>
    public static bool IsAllowed(string? url) => Normalize(url, out _) != null;

    /// <summary>
    /// The address as it goes to the browser: parsed and written out again (never the raw text),
    /// or null with the reason. Refused: anything but http, https and store links; user names or
    /// passwords in the address; hosts on this machine (loopback, unspecified) or on the local
    /// link; a store link that is not <c>market://details?id=</c> and a well-formed package name.
    /// </summary>
    public static string? Normalize(string? url, out string why) => Normalize(url, allowLocal: false, out why);

    private static string? Normalize(string? url, bool allowLocal, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "it is empty"; return null; }
        if (url.Length > 2048) { why = "it is longer than 2048 characters"; return null; }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) { why = "it holds spaces or control characters"; return null; }
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            if (!url.StartsWith(StoreLinkPrefix, StringComparison.Ordinal) || !IsPackageName(url[StoreLinkPrefix.Length..]))
            {
                why = $"a store link must be {StoreLinkPrefix} and a package name";
                return null;
            }
            return StoreLinkPrefix + url[StoreLinkPrefix.Length..];
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = "it is not an http, https or store address";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host)) { why = "it names no host"; return null; }
        if (uri.UserInfo.Length > 0) { why = "it carries a user name or password"; return null; }
        if (!allowLocal && IsLocalHost(uri)) { why = $"its host {uri.Host} is this machine or the local link"; return null; }
        return uri.AbsoluteUri;
    }

    // Java package names: dot-separated parts of letters, digits and '_', each starting with a letter.
    private static bool IsPackageName(string p)
        => p.Length is > 0 and <= 255 && p.Split('.') is { Length: >= 2 } parts
           && parts.All(x => x.Length > 0 && char.IsAsciiLetter(x[0]) && x.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

    private static bool IsLocalHost(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.DnsSafeHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!System.Net.IPAddress.TryParse(host, out var ip)) return false;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (System.Net.IPAddress.IsLoopback(ip) || ip.Equals(System.Net.IPAddress.Any) || ip.Equals(System.Net.IPAddress.IPv6Any)) return true;
        if (ip.IsIPv6LinkLocal) return true;
        var b = ip.GetAddressBytes();
        return b.Length == 4 && b[0] == 169 && b[1] == 254;
    }

    /// <summary>Opens the address; false (and a log line) when it is refused or the launcher fails.</summary>
    public static bool OpenURL(string? url) => Open(url, allowLocal: false);

    /// <summary>
    /// Opens an address built from the deployment's own settings (a store page on the configured
    /// services server). Such a server may be on this machine (a test server), so a loopback host
    /// is allowed here; every other rule holds.
    /// </summary>
    public static bool OpenConfiguredURL(string? url) => Open(url, allowLocal: true);

    private static bool Open(string? url, bool allowLocal)
    {
        var address = Normalize(url, allowLocal, out var why);
        if (address == null)
        {
            Log.Warning($"OpenURL refused: '{url}': {why}.");
            return false;
        }
        lock (opened) opened.Add(address);
        var opener = Opener;
        if (opener != null) { opener(address); return true; }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"OpenURL: could not start the browser for {address}: {e.Message}");
            return false;
        }
    }
}
