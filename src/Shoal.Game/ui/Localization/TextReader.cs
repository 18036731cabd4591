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
    /// Reads the language file once when created and keeps its tables for the whole run.
    /// Line 1 names the languages (cell 0 is the key column's title); every further line is a
    /// key followed by its text in each language. A line with too few cells ends the reading.
    /// </summary>
    public sealed class TextReader : Component
    {
        public const string DefaultFileName = "Languages/Languages.tsv";

        private string? multiLanguageTextAsset;
        private string allLangCombinedText = "";
        private string[] splitTextsIntoLines = Array.Empty<string>();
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
                Log.Warning($"Localization: language file '{resourceFileName}' not found; texts stay empty.");
            Read(multiLanguageTextAsset ?? "");
        }

        /// <summary>Replaces the tables with those of <paramref name="text"/>.</summary>
        public void Read(string text)
        {
            allLangCombinedText = text;
            splitTextsIntoLines = allLangCombinedText.Split('\n');
            allLanguages.Clear();

            var header = splitTextsIntoLines[0].Split('\t');
            numberOfLanguages = header.Length - 1;
            for (int j = 1; j < header.Length; j++)
                allLanguages.Add(new Language(header[j].ToUpperInvariant().Trim()));

            int n = numberOfLanguages;
            for (int i = 1; i < splitTextsIntoLines.Length; i++)
            {
                var cells = splitTextsIntoLines[i].Split('\t');
                string key = cells[0];
                for (int j = 0; j < n && j + 1 < cells.Length; j++)
                    allLanguages[j].keyValuePair.TryAdd(key, cells[j + 1]);
                if (cells.Length < n + 1)
                {
                    // The empty line after a final line feed is the normal end; anything else is a damaged line.
                    if (i < splitTextsIntoLines.Length - 1 || splitTextsIntoLines[i].Length > 0)
                        Log.Warning($"Localization: line {i + 1} of '{resourceFileName}' has {cells.Length} of {n + 1} cells; reading stopped there.");
                    break;
                }
            }
        }

        /// <summary>The text of <paramref name="key"/> in language <paramref name="index"/>; empty when either is absent.</summary>
        public string GetText(int index, string? key)
        {
            if (key == null || index < 0 || index >= allLanguages.Count) return "";
            return allLanguages[index].keyValuePair.TryGetValue(key, out var text) ? text : "";
        }
    }
}
