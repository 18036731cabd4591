using System.Globalization;
using System.Text;
using Shoal.Platform;

namespace Shoal.Game.QA;

/// <summary>The bot plays every level of the list once, headless, from the save it finds (a fresh one in practice).</summary>
public static class LevelSweep
{
    /// <summary>Game seconds a level may take before the bot counts it as stuck.</summary>
    public const float LevelTimeLimit = 180f;

    public static List<LevelResult> Run(int seed, TextWriter? trace = null)
    {
        using var host = new GameHost(seed, 1f / 60f, 540, 960);
        host.World.MakeCurrent();
        using var session = trace == null ? null : TraceSession.Start(host.World, trace, new RunInfo(seed, Autoplay: true));
        host.Boot(ShoalGame.RegisterScenes);
        int count = ShoalGame.LevelNames(host.World).Count;
        var bot = AutoPlayer.Start(host.World, keepPlaying: true);
        var results = new List<LevelResult>();
        try
        {
            // Every level once; a failed level is retried once before the sweep moves on.
            int completed = 0, attempts = 0;
            while (completed < count && attempts < 2 * count)
            {
                int before = bot.Results.Count;
                if (!host.RunUntil(() => bot.Results.Count > before, LevelTimeLimit))
                {
                    results.Add(bot.StuckResult());
                    break;
                }
                var r = bot.Results[^1];
                results.Add(r);
                attempts++;
                if (r.Completed) completed++;
                else if (results.Count >= 2 && !results[^2].Completed && results[^2].Level == r.Level) break;
            }
        }
        finally { bot.Stop(); }
        return results;
    }

    public static string Table(IReadOnlyList<LevelResult> results)
    {
        var sb = new StringBuilder();
        sb.Append($"{"level",-14} {"result",-9} {"sharks",6} {"coins",7} {"multiplier",10} {"seconds",8}\n");
        foreach (var r in results)
        {
            string m = r.Multiplier is float f ? "x" + f.ToString("0.##", CultureInfo.InvariantCulture) : "-";
            sb.Append($"{r.Level,-14} {r.Outcome,-9} {r.Sharks,6} {r.Coins.ToString("0", CultureInfo.InvariantCulture),7} {m,10} {r.Seconds.ToString("0.0", CultureInfo.InvariantCulture),8}\n");
        }
        int done = results.Count(r => r.Completed);
        sb.Append($"{done} of {results.Count} runs complete\n");
        return sb.ToString();
    }
}
