using System.Diagnostics;

namespace Shoal.Desktop;

/// <summary>Finds a bold sans-serif TrueType font on the machine: fontconfig first, then the usual folders.</summary>
public static class FontLocator
{
    // Tried in order when fontconfig has no answer; all are common on Linux images.
    private static readonly string[] preferred =
    {
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf",
        "Ubuntu-B.ttf", "OpenSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "DejaVuSans.ttf",
    };

    public static IEnumerable<string> UsualFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, ".fonts");
        }
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir)) yield return Path.Combine(windir, "Fonts");
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }

    /// <summary>The font file to use, or null when the machine has none.</summary>
    public static string? Find() => Find(AskFontconfig, UsualFolders());

    public static string? Find(Func<string?> fontconfig, IEnumerable<string> folders)
    {
        var fc = fontconfig();
        if (IsUsable(fc)) return fc;
        var all = new List<string>();
        foreach (var dir in folders)
        {
            if (!Directory.Exists(dir)) continue;
            try { all.AddRange(Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in preferred)
            foreach (var f in all)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase)) return f;
        foreach (var f in all)
            if (Path.GetFileName(f).Contains("bold", StringComparison.OrdinalIgnoreCase)) return f;
        return all.Count > 0 ? all[0] : null;
    }

    // Raylib loads .ttf and .otf by extension; collections (.ttc) and bitmap fonts it cannot.
    private static bool IsUsable(string? path)
        => !string.IsNullOrWhiteSpace(path) && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", "-f %{file} sans-serif:bold")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? text.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}

/// <summary>The characters the game's texts need: ASCII, the Latin accents, Cyrillic, Greek and common punctuation.</summary>
public static class FontCodepoints
{
    public static int[] All()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);      // Latin-1: French, German, Spanish, Portuguese, Italian...
        Range(0x100, 0x17F);    // Latin Extended-A: Polish, Czech, Turkish, Romanian...
        Range(0x218, 0x21B);    // Romanian comma-below letters
        Range(0x391, 0x3C9);    // Greek
        Range(0x400, 0x45F);    // Cyrillic
        Range(0x1E9E, 0x1E9E);  // capital sharp s
        foreach (var c in "–—‘’‚“”„•…‰‹›€™←↑→↓★✓") list.Add(c);
        return list.Distinct().ToArray();
    }
}
