using System.Net;
using System.Text;

namespace Shoal.Platform;

/// <summary>
/// The outcome of one request, as a value: <see cref="Success"/> is true for a 2xx answer (or a
/// readable file:// file) whose body fitted the size limit. <see cref="StatusCode"/> is the HTTP
/// status (200 for a file read; 0 when no answer came). <see cref="Error"/> is empty on success.
/// </summary>
public sealed record HttpResult(bool Success, int StatusCode, string Error, byte[] Body)
{
    public static HttpResult Fail(string error, int status = 0, byte[]? body = null) => new(false, status, error, body ?? Array.Empty<byte>());
    public static HttpResult Ok(byte[] body, int status = 200) => new(true, status, "", body);

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text
    {
        get
        {
            var span = Body.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }
}

/// <summary>Limits of one request. Every request has both.</summary>
public sealed record HttpOptions
{
    public static readonly HttpOptions Default = new();
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public long MaxBytes { get; init; } = 16L * 1024 * 1024;
}

/// <summary>
/// A request running in the background. Routines wait for it with <c>Wait.For(request)</c>;
/// <see cref="Result"/> is set once <see cref="IsDone"/> is true.
/// </summary>
public sealed class HttpRequest : IWaitable
{
    private volatile HttpResult? result;
    // On a fixed clock the world releases the answer at the start of the next frame.
    private volatile bool held;
    internal HttpRequest(string url) { Url = url; }
    public string Url { get; }
    public bool IsDone => result != null && !held;
    public HttpResult? Result => held ? null : result;
    internal void Hold() => held = true;
    internal void Release() => held = false;
    public Task<HttpResult> Task { get; internal set; } = null!;
    internal void Finish(HttpResult r) => result = r;
}

/// <summary>
/// GET requests over http, https and file:// (the packaged copy of a downloaded file). Nothing
/// throws to the caller: every failure (no network, time-out, error status, too large, bad
/// address) comes back as a failed <see cref="HttpResult"/>.
/// </summary>
public static class Http
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30), // the per-request time-out is the real bound
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static Http()
    {
        client.DefaultRequestHeaders.UserAgent.ParseAdd("ShoalRush/1.0");
    }

    /// <summary>
    /// Answers requests before the network is asked: return a result to use it, null to go on.
    /// Tests and headless runs use it to serve canned replies or to stay offline.
    /// </summary>
    public static Func<Uri, HttpResult?>? Intercept { get; set; }

    public static async Task<HttpResult> GetBytesAsync(string url, HttpOptions? options = null, CancellationToken cancel = default)
    {
        options ??= HttpOptions.Default;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return HttpResult.Fail($"not an absolute address: '{url}'");
        try
        {
            var canned = Intercept?.Invoke(uri);
            if (canned != null) return canned;
            return uri.Scheme switch
            {
                "http" or "https" => await GetNetworkAsync(uri, options, cancel).ConfigureAwait(false),
                "file" => await ReadFileAsync(uri, options, cancel).ConfigureAwait(false),
                _ => HttpResult.Fail($"unsupported address scheme '{uri.Scheme}' in {url}"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return HttpResult.Fail($"{url}: {e.Message}");
        }
    }

    public static Task<HttpResult> GetTextAsync(string url, HttpOptions? options = null, CancellationToken cancel = default)
        => GetBytesAsync(url, options, cancel);

    /// <summary>Blocking GET (tools and start-up code that may wait).</summary>
    public static HttpResult GetBytes(string url, HttpOptions? options = null)
        => System.Threading.Tasks.Task.Run(() => GetBytesAsync(url, options)).GetAwaiter().GetResult();

    /// <summary>Starts a GET in the background; wait on it from a routine or poll <see cref="HttpRequest.IsDone"/>.</summary>
    public static HttpRequest Get(string url, HttpOptions? options = null)
    {
        var req = new HttpRequest(url);
        req.Task = System.Threading.Tasks.Task.Run(async () =>
        {
            var r = await GetBytesAsync(url, options).ConfigureAwait(false);
            req.Finish(r);
            return r;
        });
        TrackOnWorld(req);
        return req;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="filePath"/> in the background. The file is
    /// replaced crash-safely and only on success: a failed download leaves the previous file.
    /// <paramref name="onComplete"/> receives the result (Body empty; Success false is the error flag)
    /// and runs on a worker thread: hand it to the game's main-thread queue before touching the game.
    /// </summary>
    public static HttpRequest Download(string url, string filePath, Action<HttpResult>? onComplete = null, HttpOptions? options = null)
    {
        var req = new HttpRequest(url);
        req.Task = System.Threading.Tasks.Task.Run(async () =>
        {
            var r = await GetBytesAsync(url, options).ConfigureAwait(false);
            if (r.Success)
            {
                try
                {
                    SafeFile.WriteAllBytes(filePath, r.Body);
                    r = r with { Body = Array.Empty<byte>() };
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    r = HttpResult.Fail($"{url}: could not write {filePath}: {e.Message}", r.StatusCode);
                }
            }
            req.Finish(r);
            if (onComplete != null)
            {
                try { onComplete(r); }
                catch (Exception e) { Log.Error($"Download callback for {url} failed: {e}"); }
            }
            return r;
        });
        TrackOnWorld(req);
        return req;
    }

    // On a fixed clock the world waits for the request before its next frame (see MainThreadQueue).
    private static void TrackOnWorld(HttpRequest req)
    {
        // Only requests the game makes during its frame: a thread may still name a world that is not running.
        var world = World.CurrentOrNull;
        if (world == null || !world.InStep) return;
        var queue = world.FindSystem<MainThreadQueue>();
        if (queue == null || !queue.Lockstep) return;
        req.Hold();
        queue.Track(req.Task, req.Release);
    }

    private static async Task<HttpResult> GetNetworkAsync(Uri uri, HttpOptions options, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(options.Timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > options.MaxBytes)
                return HttpResult.Fail($"{uri}: the answer is {declared} bytes, over the limit of {options.MaxBytes}", status);
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var (body, tooLarge) = await ReadLimitedAsync(stream, options.MaxBytes, timeout.Token).ConfigureAwait(false);
            if (tooLarge) return HttpResult.Fail($"{uri}: the answer is over the limit of {options.MaxBytes} bytes", status);
            return response.IsSuccessStatusCode
                ? HttpResult.Ok(body, status)
                : HttpResult.Fail($"{uri}: HTTP {status} {response.ReasonPhrase}", status, body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResult.Fail($"{uri}: no answer within {options.Timeout.TotalSeconds:0.###} s (timed out)");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Fail($"{uri}: cancelled");
        }
        catch (HttpRequestException e)
        {
            return HttpResult.Fail($"{uri}: {e.Message}", e.StatusCode is HttpStatusCode c ? (int)c : 0);
        }
    }

    private static readonly List<string> fileRoots = new();

    /// <summary>
    /// Lets file:// addresses read inside <paramref name="directory"/> (the packaged content).
    /// Nothing else on the disk is readable through a file:// address.
    /// </summary>
    public static void AllowFileRoot(string directory)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)) + Path.DirectorySeparatorChar;
        lock (fileRoots) if (!fileRoots.Contains(full)) fileRoots.Add(full);
    }

    private static bool InFileRoot(string fullPath)
    {
        lock (fileRoots) return fileRoots.Exists(r => fullPath.StartsWith(r, StringComparison.Ordinal));
    }

    private static async Task<HttpResult> ReadFileAsync(Uri uri, HttpOptions options, CancellationToken cancel)
    {
        var path = Path.GetFullPath(uri.LocalPath);
        if (!InFileRoot(path)) return HttpResult.Fail($"{uri}: file addresses are read only inside the game's content folder", 403);
        // A link inside the folder could still point out of it.
        if (new FileInfo(path).LinkTarget != null) return HttpResult.Fail($"{uri}: a link is not read through a file address", 403);
        if (!File.Exists(path)) return HttpResult.Fail($"{uri}: no such file", 404);
        var length = new FileInfo(path).Length;
        if (length > options.MaxBytes) return HttpResult.Fail($"{uri}: the file is {length} bytes, over the limit of {options.MaxBytes}");
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        var (body, tooLarge) = await ReadLimitedAsync(fs, options.MaxBytes, cancel).ConfigureAwait(false);
        return tooLarge ? HttpResult.Fail($"{uri}: the file is over the limit of {options.MaxBytes} bytes") : HttpResult.Ok(body);
    }

    private static async Task<(byte[] body, bool tooLarge)> ReadLimitedAsync(Stream stream, long max, CancellationToken cancel)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > max) return (Array.Empty<byte>(), true);
            ms.Write(buffer, 0, n);
        }
        return (ms.ToArray(), false);
    }
}
