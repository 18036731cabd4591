/*
 * Runs each request to the social client as a coroutine that passes in a SocialAnswer, waits for
 * the call to end, then reads the result from that object. SetUpActions supplies the delegates
 * that hear the outcome, so it belongs before Login. Login leads to LoginRoutine, which reports
 * success or failure and then starts the picture and name routines. App events take a separate
 * path: they need Initialize to have succeeded, while sign-in does not check that flag.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The Facebook wrapper: sign-in, the profile picture and name, a link share and the app events
/// of the analytics fan-out. It asks only for the public profile, the one thing the game reads.
/// </summary>
public class FacebookHandler_Vantor : Component
{
    public static FacebookHandler_Vantor? Instance => World.CurrentOrNull?.Get<FacebookHandler_Vantor>();
    /// <summary>
    /// Kept from the latest Login call; LoginRoutine invokes it only after a successful sign-in.
    /// </summary>
    private Action? loginCallBack;
    public bool isInitialized;
    public string userName = "";
    private Action<LoginType, bool>? OnAuthenticate;
    private Action<Sprite?>? LoadPicture;
    private Action<string>? LoadName;

    public const string FacebookPackage = "com.facebook.katana";
    public static readonly string[] ReadPermissions = { "public_profile" };
    /// <summary>
    /// With redirect=false the service answers with JSON naming the picture's address instead of
    /// the image itself; PictureRoutine depends on that when it reads data.url.
    /// </summary>
    public const string PictureQuery = "/me/picture?g&width=128&height=128&redirect=false";
    public const string NameQuery = "me?fields=name";
    /// <summary>Largest profile picture taken, in pixels a side.</summary>
    public const int MaxPictureSize = 1024;

    /// <summary>The library (the desktop's own unless a test sets another).</summary>
    public ISocialClient? client;
    /// <summary>Shares open in the web form (no Facebook app on this device).</summary>
    public bool webShareMode;

    protected override void Awake()
    {
        World.Set(this);
        // A client assigned before Awake wins, then one registered in the World, and only then is
        // the desktop client built.
        client ??= World.Get<ISocialClient>() ?? new DesktopSocialClient(ServiceEndpoints.For(World));
    }

    public void Initialize()
    {
        if (client == null) return;
        // Init is called only on a client that is not yet initialized. When it fails,
        // isInitialized stays false and both LogEvent overloads do nothing.
        if (!client.IsInitialized && !client.Init())
        {
            Log.Info("Facebook: no sign-in service set up; sign-in and app events are off");
            return;
        }
        client.ActivateApp();
        isInitialized = true;
    }

    /// <summary>
    /// Replaces all three delegates at once. They are looked up when an answer arrives, so a
    /// request already running reports to the newest set.
    /// </summary>
    public void SetUpActions(Action<LoginType, bool> onAuthenticate, Action<Sprite?> loadPicture, Action<string> loadName)
    {
        OnAuthenticate = onAuthenticate;
        LoadPicture = loadPicture;
        LoadName = loadName;
    }

    private static bool Online => PluginManager.Instance?.isInternetAvailable == true;

    public void Login(Action? loginCallBack)
    {
        this.loginCallBack = loginCallBack;
        // A missing plug-in handler counts as "not installed". The flag is only ever raised here,
        // so a later Login does not clear it.
        if (VantorLibHandler_Vantor.Instance?.IsGameAlreadyInstalled(FacebookPackage) != true) webShareMode = true;
        // Offline, the toast is the only response: neither OnAuthenticate nor the callback runs.
        if (!Online) { PluginManager.ShowLocalizedToast("Internet Not Available"); return; }
        StartCoroutine(LoginRoutine());
    }

    /// <summary>
    /// Signs in if there is no session yet, reports the outcome through OnAuthenticate, then starts
    /// the profile requests and calls the login callback.
    /// </summary>
    private IEnumerator<Wait> LoginRoutine()
    {
        var answer = new SocialAnswer();
        if (client != null && !client.IsLoggedIn)
        {
            var call = StartCoroutine(client.LogIn(ReadPermissions, answer));
            yield return Wait.Until(() => call.IsDone);
        }
        if (answer.Error != "") Log.Info("Facebook sign-in: " + answer.Error);
        // Both are required: the client must report a session and the answer must be Ok. A null
        // client therefore ends as a failed sign-in.
        bool signedIn = client?.IsLoggedIn == true && answer.Ok;
        GameTrace.Emit("signin", "type", "FACEBOOK", "success", signedIn);
        if (!signedIn) { OnAuthenticate?.Invoke(LoginType.FACEBOOK, false); yield break; }
        OnAuthenticate?.Invoke(LoginType.FACEBOOK, true);
        if (Online)
        {
            LoadProfilePicture();
            LoadProfileName();
        }
        // Runs without waiting for the picture and name to arrive, so userName may still be empty
        // at this point.
        loginCallBack?.Invoke();
    }

    public void LoadProfilePicture() => StartCoroutine(PictureRoutine(PictureQuery, p => LoadPicture?.Invoke(p)));

    /// <summary>The same picture request for another user; nothing in the game asks for one.</summary>
    public void LoadProfilePicture(string user_ID, Action<Sprite?> pictureCallback)
    {
        if (!IsUserId(user_ID)) { Log.Warning($"Facebook: '{user_ID}' is not a user id"); return; }
        StartCoroutine(PictureRoutine("/" + user_ID + "/picture?g&width=128&height=128&redirect=false", pictureCallback));
    }

    /// <summary>
    /// The id is placed straight into the query path, so only 1 to 64 ASCII letters and digits
    /// pass; a "/" or "?" would change which request is made.
    /// </summary>
    private static bool IsUserId(string id) => id.Length is > 0 and <= 64 && id.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Takes two requests: the first returns JSON holding the picture's address, the second
    /// downloads the bytes. Any failure is logged and ends the routine without calling deliver, so
    /// the caller keeps whatever picture it had.
    /// </summary>
    private IEnumerator<Wait> PictureRoutine(string query, Action<Sprite?> deliver)
    {
        if (client == null) yield break;
        var answer = new SocialAnswer();
        var call = StartCoroutine(client.Graph(query, answer));
        yield return Wait.Until(() => call.IsDone);
        if (!answer.Ok) { Log.Info("Facebook picture: " + answer.Error); yield break; }
        var url = ReadString(answer.Text, "data", "url");
        if (url == "") { Log.Info("Facebook picture: the answer names no picture"); yield break; }
        var download = new SocialAnswer();
        call = StartCoroutine(client.Download(url, download));
        yield return Wait.Until(() => call.IsDone);
        if (!download.Ok) { Log.Info("Facebook picture: " + download.Error); yield break; }
        var texture = Texture2D.FromImage(download.Body, "ProfilePicture");
        // A side of exactly 1024 pixels is accepted and 1025 is refused; null means the bytes gave
        // no texture.
        if (texture == null || texture.Width > MaxPictureSize || texture.Height > MaxPictureSize)
        {
            Log.Info("Facebook picture: the download is not a usable picture");
            yield break;
        }
        deliver(PluginManager.ConvertToSprite(texture));
    }

    public void LoadProfileName() => StartCoroutine(NameRoutine());

    private IEnumerator<Wait> NameRoutine()
    {
        if (client == null) yield break;
        var answer = new SocialAnswer();
        var call = StartCoroutine(client.Graph(NameQuery, answer));
        yield return Wait.Until(() => call.IsDone);
        if (!answer.Ok) { Log.Info("Facebook name: " + answer.Error); yield break; }
        // Cleaning comes before the empty test, so a name made only of spaces or control
        // characters is rejected and userName keeps its earlier value.
        var name = CleanName(ReadString(answer.Text, "name"));
        if (name == "") { Log.Info("Facebook name: the answer holds no name"); yield break; }
        userName = name;
        LoadName?.Invoke(name);
    }

    /// <summary>A display name as the screens can show it: no control characters, at most 40 letters.</summary>
    public static string CleanName(string name)
    {
        // Control characters go first so that Trim also reaches spaces they were hiding: a tab, a
        // space and "Ann" give "Ann". The cut comes last, so 45 characters become the first 40.
        var s = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return s.Length > 40 ? s[..40] : s;
    }

    /// <summary>The text at the path of keys in a JSON answer; empty when any step is missing.</summary>
    public static string ReadString(string json, params string[] path)
    {
        try
        {
            JsonNode? n = JsonNode.Parse(json);
            // Once a step meets something other than an object, n stays null for the remaining
            // keys. For {"data":{"url":"u"}} the path "data", "url" gives "u", while the path
            // "name" gives an empty string.
            foreach (var k in path) n = n is JsonObject o ? o[k] : null;
            // Only JSON strings count; a number or an object at the end of the path also gives an
            // empty string.
            return n is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
        }
        catch (JsonException) { return ""; }
    }

    /// <summary>Shares the configured Facebook link; nothing in the game calls it.</summary>
    public void Facebookshare() => StartCoroutine(ShareRoutine());

    private IEnumerator<Wait> ShareRoutine()
    {
        if (client == null) yield break;
        // Without server data the link is empty, and the share is still handed to the client.
        var link = ServerDataHandler.Instance?.BaseData.Share.FacebookShare ?? "";
        var answer = new SocialAnswer();
        var call = StartCoroutine(client.ShareLink(link, answer));
        yield return Wait.Until(() => call.IsDone);
        if (answer.Ok) BridgeManager_Vantor.Instance?.OnFacebookShare();
        else Log.Info("Facebook share: " + (answer.Cancelled ? "cancelled" : answer.Error));
    }

    /// <summary>
    /// The callback passed here is separate from the one Login stored, and it runs only if there
    /// was a session to end. userName is left as it was.
    /// </summary>
    public void SignOut(Action? loginCallBack)
    {
        if (client?.IsLoggedIn != true) return;
        client.LogOut();
        loginCallBack?.Invoke();
    }

    public void LogEvent(string page)
    {
        if (isInitialized) client?.LogAppEvent(page, 1, null);
    }

    /// <summary>
    /// The level travels as a parameter whose key is the page name itself.
    /// </summary>
    public void LogEvent(string page, int levelNo)
    {
        if (isInitialized) client?.LogAppEvent(page, 1, AnalyticsLog.Pair(page, levelNo));
    }
}
