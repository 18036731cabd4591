using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The language file and its tables: one tab-separated text keyed by the English phrase.</summary>
public static partial class Localization
{
    /// <summary>One column of the language file: its upper-cased name and its texts by key.</summary>
    public sealed class Language
    {
        public string name;
        public Dictionary<string, string> keyValuePair = new(StringComparer.Ordinal);

        public Language(string name) { this.name = name; }
    }

    /// <summary>
    /// The tables of a language file. Line 1 names the languages (cell 0 is the key column's
    /// title); every further line is a key followed by its text in each language. Line ends may be
    /// LF or CRLF. A line with too few cells keeps the cells it has and is reported; reading goes
    /// on. A key on a second line is reported and the first line's texts are kept. Each fault is
    /// one line naming the file and the line; the game and the content check read alike.
    /// </summary>
    public static List<Language> ParseTable(string text, string file, List<string> faults)
    {
        var languages = new List<Language>();
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        var header = lines[0].Split('\t');
        if (lines[0].Trim().Length == 0 || header.Length < 2)
        {
            faults.Add($"{file}: line 1 must name the languages (KEY<TAB>ENGLISH<TAB>...); no texts read");
            return languages;
        }
        for (int j = 1; j < header.Length; j++) languages.Add(new Language(header[j].ToUpperInvariant().Trim()));
        int n = languages.Count;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            string key = cells[0];
            // Per language the first text of a key wins; a later line only fills what the first lacked.
            if (!seen.TryAdd(key, i + 1)) faults.Add($"{file}: line {i + 1}: key \"{key}\" is already on line {seen[key]}; the first line's texts are kept");
            else if (cells.Length < n + 1) faults.Add($"{file}: line {i + 1} (\"{key}\") has {cells.Length} of {n + 1} cells; the missing texts fall back to English");
            for (int j = 0; j < n && j + 1 < cells.Length; j++)
                languages[j].keyValuePair.TryAdd(key, cells[j + 1]);
        }
        return languages;
    }

    /// <summary>The column the texts fall back to: the one named ENGLISH, else the first.</summary>
    public static int FallbackColumn(List<Language> languages)
    {
        int i = languages.FindIndex(l => l.name == "ENGLISH");
        return i >= 0 ? i : 0;
    }

    /// <summary>Reads the language file once when created and keeps its tables for the whole run.</summary>
    public sealed class TextReader : Component
    {
        public const string DefaultFileName = "Languages/Languages.tsv";

        private string? multiLanguageTextAsset;
        public List<Language> allLanguages = new();
        public static int numberOfLanguages { get => LanguageHandler.NumberOfLanguages; set => LanguageHandler.NumberOfLanguages = value; }
        /// <summary>Path of the language file below the content folder.</summary>
        public string resourceFileName = DefaultFileName;
        public static TextReader? Instance => World.CurrentOrNull?.Get<TextReader>();

        protected override void Awake()
        {
            World.Set(this);
            World.Scenes.DontDestroyOnLoad(gameObject);
            multiLanguageTextAsset = World.Resources.LoadText(resourceFileName);
            if (multiLanguageTextAsset == null)
                Log.Warning($"Localization: language file '{resourceFileName}' not found; texts show their English keys.");
            Read(multiLanguageTextAsset ?? "", report: multiLanguageTextAsset != null);
        }

        /// <summary>Replaces the tables with those of <paramref name="text"/>; each fault is one warning.</summary>
        public void Read(string text) => Read(text, report: true);

        private void Read(string text, bool report)
        {
            var faults = new List<string>();
            allLanguages = ParseTable(text, resourceFileName, faults);
            numberOfLanguages = allLanguages.Count;
            if (report) foreach (var f in faults) Log.Warning("Localization: " + f);
        }

        /// <summary>The text of <paramref name="key"/> in language <paramref name="index"/>; empty when either is absent.</summary>
        public string GetText(int index, string? key)
        {
            if (key == null || index < 0 || index >= allLanguages.Count) return "";
            return allLanguages[index].keyValuePair.TryGetValue(key, out var text) ? text : "";
        }

        /// <summary>
        /// The text of <paramref name="key"/> in language <paramref name="index"/>, else its English
        /// text, else the key itself: a label is never blank because a text is missing.
        /// </summary>
        public string GetTextOrFallback(int index, string? key)
        {
            if (key == null) return "";
            var t = GetText(index, key);
            if (t.Length == 0) t = GetText(FallbackColumn(allLanguages), key);
            if (t.Length > 0) return t;
            // Once per key: the label shows the key, and the file is named so it can be mended.
            if (key.Length > 0 && allLanguages.Count > 0 && reportedKeys.Add(key))
                Log.Warning($"Localization: {resourceFileName}: no text for key \"{key}\"; the key is shown");
            return key;
        }

        private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    }
}
