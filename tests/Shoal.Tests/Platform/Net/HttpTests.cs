/*
 * Exercises the HTTP helper against a local stub server, along with its file addresses and
 * downloads. Requests report failure through the result's Success, StatusCode and Error, so the
 * tests inspect values and expect no exceptions. Options set the time limit and the largest body
 * accepted. The file tests work in a temporary folder that is disposed at the end.
 */
using Shoal.Platform;
using Shoal.ServiceStub;
using Shoal.Tests.Platform.Storage;

namespace Shoal.Tests.Platform.Net;

public class HttpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own server
    /// and request counts start at zero. Dispose shuts it down afterwards.
    /// </summary>
    private readonly StubServer server = StubServer.Start()
        .Route("/ok", Reply.Json("{\"version\": 2}"))
        .Route("/missing", Reply.Code(404, "nope"))
        .Route("/slow", Reply.Never())
        .Route("/big", Reply.Bytes(new byte[5000]))
        .Route("/big-unsized", Reply.Bytes(new byte[5000]).WithoutLength())
        .Route("/broken", Reply.Code(500))
        .Route("/late", Reply.Json("{}").Slow(TimeSpan.FromMilliseconds(300)));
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

    [Fact]
    public async Task A_slow_answer_within_the_limit_arrives_and_each_request_is_counted()
    {
        // The stub holds this answer back for 300 ms, well inside the 10 s allowed.
        var r = await Http.GetTextAsync(server.Url("/late?x=1"), new HttpOptions { Timeout = TimeSpan.FromSeconds(10) });
        Assert.True(r.Success, r.Error);
        Assert.Equal("{}", r.Text);
        // Requests are counted by path without the query, while the received list keeps the query.
        Assert.Equal(1, server.CountOf("/late"));
        Assert.Contains("/late?x=1", server.Received);
    }

    /// <summary>
    /// Status 0 means that no answer came before the time ran out. The two big routes still report
    /// 200, because the status arrived before the 5000-byte body went over the 1000-byte limit; one
    /// of them sends no length, so its size shows up during reading.
    /// </summary>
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
        // The text starts with a byte order mark, which GetTextAsync must strip: the expected text
        // below begins with the brace.
        File.WriteAllText(path, "\uFEFF{\"a\":1}");
        // Outside the allowed folders a file address reads nothing.
        Assert.Equal(403, (await Http.GetBytesAsync(new Uri(path).AbsoluteUri)).StatusCode);
        // Has to come after the 403 check, since it opens this folder to file addresses.
        Http.AllowFileRoot(Path.GetDirectoryName(path)!);
        var r = await Http.GetTextAsync(new Uri(path).AbsoluteUri);
        Assert.True(r.Success, r.Error);
        Assert.Equal("{\"a\":1}", r.Text);
        // Inside an allowed folder a missing file is still an ordinary failed result, not an
        // exception.
        Assert.False((await Http.GetBytesAsync(new Uri(dir.File("none.json")).AbsoluteUri)).Success);
    }

    [Fact]
    public async Task Download_writes_the_file_and_a_failure_keeps_the_old_one()
    {
        using var dir = new TempDir();
        var target = dir.File("AD0_I.png");
        var results = new List<HttpResult>();
        // The callback may run on another thread than the test, hence the lock around the list.
        var ok = Http.Download(server.Url("/ok"), target, r => { lock (results) results.Add(r); });
        // The wait is bounded so that a download that never finishes fails the test instead of
        // hanging it.
        await ok.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(ok.IsDone);
        Assert.Equal("{\"version\": 2}", File.ReadAllText(target));

        var bad = Http.Download(server.Url("/missing"), target, r => { lock (results) results.Add(r); });
        await bad.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // The 404 must leave the first download's content in place.
        Assert.Equal("{\"version\": 2}", File.ReadAllText(target));
        // The callback reports failures too, once per download.
        lock (results) Assert.Equal(new[] { true, false }, results.Select(r => r.Success));
    }
}
