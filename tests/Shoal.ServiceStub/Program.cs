namespace Shoal.ServiceStub;

/// <summary>
/// Runs the stub by hand: `dotnet Shoal.ServiceStub.dll [FILE]` serves FILE (or a built-in
/// record) at every configuration path and prints the base address to give the game.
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
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        done.Wait();
        Console.WriteLine($"{stub.RequestCount} requests");
        return 0;
    }
}
