using Shoal.Bench;

// Benchmarks of the headless game. Speed targets are checked here, never by timed tests.
var only = args.Length > 0 ? args[0] : null;
// `alloc-types`: which types the steady stretch of a run allocates (sampled), to hunt per-frame garbage.
if (only == "alloc-components") { AllocByComponent.Run(); return; }
if (only == "alloc-phases") { AllocByPhase.Run(args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3); return; }
if (only == "alloc-types") { AllocTypes.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 6); return; }
Console.WriteLine($"Shoal Rush bench, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
if (only == "level")
{
    // `level FILE`: builds and plays a level file (a generated big level, say).
    if (args.Length < 2) { Console.Error.WriteLine("usage: level FILE"); Environment.Exit(2); }
    FrameBench.Print(Scenarios.LevelBuildOf(args[1], 20));
    FrameBench.Print(Scenarios.LevelRun("level file", args[1]));
    return;
}
if (only == "scale") { Scenarios.Scale(args.Length > 1 ? args[1] : null); return; }
foreach (var (name, run) in Scenarios.All)
{
    if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
    FrameBench.Print(run());
}
