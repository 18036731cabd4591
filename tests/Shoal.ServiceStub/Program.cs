namespace Shoal.ServiceStub;

/// <summary>
/// Runs the stub by hand: `dotnet Shoal.ServiceStub.dll [--promo-samples] [FILE]` serves FILE as the configuration
/// record at /config (with --promo-samples, made-up promotion files under /promo/ and a record that shows them), "ok" at /probe and the time at /time, prints the base address to give the
/// game's --services-url, and on Ctrl+C (or SIGTERM) prints what it received.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var stub = StubServer.Start();
        bool samples = args.Contains("--promo-samples");
        var files = args.Where(a => a != "--promo-samples").ToArray();
        if (samples)
        {
            SamplePromotions.Route(stub);
            stub.Route("/config", Reply.Json(SamplePromotions.Record));
        }
        if (files.Length > 0)
        {
            if (!File.Exists(files[0])) { Console.Error.WriteLine($"no such file: {files[0]}"); return 2; }
            stub.Route("/config", Reply.Json(File.ReadAllText(files[0])));
        }
        stub.Route("/probe", Reply.Text("ok"));
        stub.Route("/time", _ => Reply.Text(DateTime.UtcNow.ToString("dd-MM-yyyy#HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
        Console.WriteLine(stub.BaseUrl);
        Console.Out.Flush();
        var done = new ManualResetEventSlim();
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; done.Set(); });
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; done.Set(); });
        done.Wait();
        Console.WriteLine($"{stub.RequestCount} requests: {string.Join(" ", stub.Received)}");
        return 0;
    }
}
