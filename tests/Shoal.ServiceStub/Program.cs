namespace Shoal.ServiceStub;

/// <summary>
/// Runs the stub by hand: `dotnet Shoal.ServiceStub.dll [FILE]` serves FILE as the configuration
/// record at /config, "ok" at /probe and the time at /time, prints the base address to give the
/// game's --services-url, and on Ctrl+C (or SIGTERM) prints what it received.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var stub = StubServer.Start();
        if (args.Length > 0)
        {
            if (!File.Exists(args[0])) { Console.Error.WriteLine($"no such file: {args[0]}"); return 2; }
            stub.Route("/config", Reply.Json(File.ReadAllText(args[0])));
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
