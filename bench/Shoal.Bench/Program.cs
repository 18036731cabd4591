using Shoal.Bench;

// Benchmarks of the headless game. Speed targets are checked here, never by timed tests.
var only = args.Length > 0 ? args[0] : null;
Console.WriteLine($"Shoal Rush bench, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
foreach (var (name, run) in Scenarios.All)
{
    if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
    FrameBench.Print(run());
}
