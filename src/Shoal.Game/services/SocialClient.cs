using System.Text.Json;
using System.Text.Json.Nodes;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>What a call to the social service answered: an error text, a cancel, or a body.</summary>
public sealed class SocialAnswer
{
    public string Error = "";
    public bool Cancelled;
    public string Text = "";
    public byte[] Body = Array.Empty<byte>();
    public bool Ok => Error == "" && !Cancelled;
}

/// <summary>
/// The social sign-in library as the game uses it: initialise, sign in with read permissions,
/// Graph-style requests, a picture download, share a link, app events, sign out. The calls that
/// wait are routines that fill a <see cref="SocialAnswer"/>.
/// </summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>Initialises the library; true when it can be used.</summary>
    bool Init();
    void ActivateApp();
    IEnumerator<Wait> LogIn(IReadOnlyList<string> permissions, SocialAnswer answer);
    IEnumerator<Wait> Graph(string query, SocialAnswer answer);
    IEnumerator<Wait> Download(string url, SocialAnswer answer);
    IEnumerator<Wait> ShareLink(string link, SocialAnswer answer);
    void LogOut();
    void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object?>? parameters);
}

/// <summary>
/// The desktop's social service: the configured social address answers sign-in ("/login") and
/// the Graph requests ("/me?fields=name", "/me/picture?..."); without an address the library does
/// not initialise and every sign-in fails. The sign-in token stays in memory and is never sent
/// on, logged or stored. App events go to the local analytics file only.
/// </summary>
public sealed class DesktopSocialClient : ISocialClient
{
    public static readonly HttpOptions Request = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 64 * 1024 };
    public static readonly HttpOptions PictureRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 1024 * 1024 };

    private readonly ServiceEndpoints endpoints;
    private string token = "";

    public DesktopSocialClient(ServiceEndpoints endpoints) { this.endpoints = endpoints; }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => token != "";

    public bool Init()
    {
        IsInitialized = endpoints.socialUrl != "";
        return IsInitialized;
    }

    public void ActivateApp()
    {
        if (IsInitialized) AnalyticsLog.Write("facebook", "event", "activate_app");
    }

    public IEnumerator<Wait> LogIn(IReadOnlyList<string> permissions, SocialAnswer answer)
    {
        if (!IsInitialized) { answer.Error = "no sign-in service is set up on this computer"; yield break; }
        var request = Http.Get(endpoints.socialUrl + "/login?scope=" + Uri.EscapeDataString(string.Join(",", permissions)), Request);
        yield return Wait.For(request);
        var r = request.Result!;
        if (!r.Success) { answer.Error = "sign-in: " + r.Error; yield break; }
        try
        {
            if (JsonNode.Parse(r.Text) is not JsonObject o) { answer.Error = "sign-in: the answer is not a JSON object"; yield break; }
            if (o["cancelled"] is JsonValue c && c.TryGetValue(out bool cancelled) && cancelled) { answer.Cancelled = true; yield break; }
            var t = o["access_token"] is JsonValue tv && tv.TryGetValue(out string? s) ? s : null;
            if (string.IsNullOrWhiteSpace(t) || t.Length > 4096) { answer.Error = "sign-in: the answer holds no usable token"; yield break; }
            token = t;
        }
        catch (JsonException) { answer.Error = "sign-in: the answer is not JSON"; }
    }

    public IEnumerator<Wait> Graph(string query, SocialAnswer answer)
    {
        if (!IsLoggedIn) { answer.Error = "not signed in"; yield break; }
        var request = Http.Get(endpoints.socialUrl + "/" + query.TrimStart('/'), Request);
        yield return Wait.For(request);
        var r = request.Result!;
        if (r.Success) answer.Text = r.Text;
        else answer.Error = r.Error;
    }

    public IEnumerator<Wait> Download(string url, SocialAnswer answer)
    {
        if (!endpoints.IsAllowedLink(url)) { answer.Error = $"'{(url.Length > 80 ? url[..80] + "..." : url)}' is not an allowed picture address"; yield break; }
        var request = Http.Get(url, PictureRequest);
        yield return Wait.For(request);
        var r = request.Result!;
        if (r.Success) answer.Body = r.Body;
        else answer.Error = r.Error;
    }

    public IEnumerator<Wait> ShareLink(string link, SocialAnswer answer)
    {
        answer.Error = "sharing to Facebook is not available on this computer";
        yield break;
    }

    public void LogOut() => token = "";

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters == null) AnalyticsLog.Write("facebook", "event", name, "value", value);
        else AnalyticsLog.Write("facebook", "event", name, "value", value, "params", parameters);
    }
}
