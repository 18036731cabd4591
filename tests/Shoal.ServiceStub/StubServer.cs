using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Shoal.ServiceStub;

/// <summary>
/// One scripted answer. <see cref="Delay"/> holds the answer back (a slow server);
/// <see cref="Hang"/> never answers; <see cref="Chunked"/> sends no Content-Length.
/// </summary>
public sealed record Reply(int Status, byte[] Body, string ContentType = "application/json")
{
    public TimeSpan Delay { get; init; }
    public bool Hang { get; init; }
    public bool Chunked { get; init; }

    public static Reply Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json));
    public static Reply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");
    /// <summary>A captive portal or an error page that still says 200.</summary>
    public static Reply Html(string html = "<html><body><h1>Sign in to the Wi-Fi</h1></body></html>", int status = 200)
        => new(status, Encoding.UTF8.GetBytes(html), "text/html; charset=utf-8");
    public static Reply Code(int status, string body = "") => new(status, Encoding.UTF8.GetBytes(body), "text/plain");
    public static Reply Bytes(byte[] body, string contentType = "application/octet-stream") => new(200, body, contentType);
    public static Reply Never() => new(200, Array.Empty<byte>()) { Hang = true };

    public Reply Slow(TimeSpan delay) => this with { Delay = delay };
    public Reply WithoutLength() => this with { Chunked = true };
}

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 with an ephemeral port. Routes are exact paths
/// (without the query) scripted per test; an unknown path answers 404. Every request is counted.
/// </summary>
public sealed class StubServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Func<HttpContext, Reply>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> received = new();
    private readonly CancellationTokenSource stopping = new();

    private StubServer(WebApplication app) { this.app = app; }

    public static StubServer Start()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var stub = new StubServer(app);
        app.Run(stub.Serve);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        stub.BaseUrl = address.TrimEnd('/');
        return stub;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";
    public string Url(string path) => BaseUrl + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>Answers <paramref name="path"/> with <paramref name="reply"/> (replacing any earlier route).</summary>
    public StubServer Route(string path, Reply reply) { routes[path] = _ => reply; return this; }
    /// <summary>Answers <paramref name="path"/> by a function of the request (its query, its count).</summary>
    public StubServer Route(string path, Func<HttpContext, Reply> reply) { routes[path] = reply; return this; }
    public StubServer Unroute(string path) { routes.TryRemove(path, out _); return this; }

    /// <summary>Requests received so far, in arrival order, as path plus query.</summary>
    public IReadOnlyList<string> Received => received.ToArray();
    public int RequestCount => received.Count;
    public int CountOf(string path) => received.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    private async Task Serve(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "/";
        received.Enqueue(path + ctx.Request.QueryString.Value);
        var reply = routes.TryGetValue(path, out var f) ? f(ctx) : Reply.Code(404, "no route " + path);
        using var abort = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping.Token);
        try
        {
            if (reply.Hang) await Task.Delay(Timeout.Infinite, abort.Token);
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, abort.Token);
        }
        catch (OperationCanceledException) { ctx.Abort(); return; }
        ctx.Response.StatusCode = reply.Status;
        ctx.Response.ContentType = reply.ContentType;
        if (!reply.Chunked) ctx.Response.ContentLength = reply.Body.Length;
        try { await ctx.Response.Body.WriteAsync(reply.Body, abort.Token); }
        catch (OperationCanceledException) { ctx.Abort(); }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        try { await app.StopAsync(); } catch (OperationCanceledException) { }
        await app.DisposeAsync();
        stopping.Dispose();
    }
}
