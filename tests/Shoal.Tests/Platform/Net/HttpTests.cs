using System.Net;
using System.Net.Sockets;
using System.Text;
using Shoal.Platform;
using Shoal.Tests.Platform.Storage;

namespace Shoal.Tests.Platform.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with fixed answers by path.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using var _ = c;
        var stream = c.GetStream();
        var reader = new StreamReader(stream, Encoding.ASCII);
        var line = await reader.ReadLineAsync() ?? "";
        while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
        var path = line.Split(' ').ElementAtOrDefault(1) ?? "/";
        string head; byte[] body;
        switch (path)
        {
            case "/ok": head = "200 OK"; body = "{\"version\": 2}"u8.ToArray(); break;
            case "/missing": head = "404 Not Found"; body = "nope"u8.ToArray(); break;
            case "/slow":
                try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                return;
            case "/big": head = "200 OK"; body = new byte[5000]; break;
            case "/big-unsized":
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(new byte[5000]);
                return;
            default: head = "500 Internal Server Error"; body = Array.Empty<byte>(); break;
        }
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {head}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }

    public void Dispose() { stop.Cancel(); listener.Stop(); }
}

public class HttpTests : IDisposable
{
    private readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    private static readonly HttpOptions Tight = new() { Timeout = TimeSpan.FromMilliseconds(300), MaxBytes = 1000 };

    [Fact]
    public async Task Success_returns_status_and_body_as_text()
    {
        var r = await Http.GetTextAsync(server.Url("/ok"));
        Assert.True(r.Success, r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("{\"version\": 2}", r.Text);
        Assert.Equal("", r.Error);
    }

    [Theory]
    [InlineData("/missing", 404, "404", 10000)]
    [InlineData("/slow", 0, "timed out", 300)]
    [InlineData("/big", 200, "limit", 10000)]
    [InlineData("/big-unsized", 200, "limit", 10000)]
    public async Task Failures_come_back_as_values(string path, int status, string errorPart, int timeoutMs)
    {
        // Only the time-out case is tight: a busy machine must not turn a 404 into a time-out.
        var options = new HttpOptions { Timeout = TimeSpan.FromMilliseconds(timeoutMs), MaxBytes = Tight.MaxBytes };
        var r = await Http.GetBytesAsync(server.Url(path), options);
        Assert.False(r.Success);
        Assert.Equal(status, r.StatusCode);
        Assert.Contains(errorPart, r.Error);
    }

    [Theory]
    [InlineData("ftp://example.com/x")]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1:1/refused")]
    public async Task Unusable_addresses_fail_without_throwing(string url)
    {
        var r = await Http.GetBytesAsync(url, Tight);
        Assert.False(r.Success);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public async Task File_urls_read_packaged_copies()
    {
        using var dir = new TempDir();
        var path = dir.File("BaseData.json");
        File.WriteAllText(path, "\uFEFF{\"a\":1}");
        var r = await Http.GetTextAsync(new Uri(path).AbsoluteUri);
        Assert.True(r.Success, r.Error);
        Assert.Equal("{\"a\":1}", r.Text);
        Assert.False((await Http.GetBytesAsync(new Uri(dir.File("none.json")).AbsoluteUri)).Success);
    }

    [Fact]
    public async Task Download_writes_the_file_and_a_failure_keeps_the_old_one()
    {
        using var dir = new TempDir();
        var target = dir.File("AD0_I.png");
        var results = new List<HttpResult>();
        var ok = Http.Download(server.Url("/ok"), target, r => { lock (results) results.Add(r); });
        await ok.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(ok.IsDone);
        Assert.Equal("{\"version\": 2}", File.ReadAllText(target));

        var bad = Http.Download(server.Url("/missing"), target, r => { lock (results) results.Add(r); });
        await bad.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("{\"version\": 2}", File.ReadAllText(target));
        lock (results) Assert.Equal(new[] { true, false }, results.Select(r => r.Success));
    }
}
