using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// Keeps the chosen language (in the settings store, so it survives restarts), picks the device
/// language on the first start, hands out texts by key and pushes them to every enabled observer
/// when the language changes or a scene has loaded. Survives scene loads.
/// </summary>
public sealed class LanguageHandler : Component
{
    public const string LanguageIndexKey = GameConstants_Vantor.LANGUAGE_INDEX;

    public static List<Observer> observers => State.observers;
    /// <summary>True at start and while a scene is being replaced; observers enabled meanwhile wait for the load to finish.</summary>
    public static bool isSceneLoading { get => State.isSceneLoading; set => State.isSceneLoading = value; }

    // The observers and the loading flag belong to the world, so two worlds never share them.
    private sealed class LanguageState
    {
        public readonly List<Observer> observers = new();
        public bool isSceneLoading = true;
        public int numberOfLanguages;
    }

    private static LanguageState State => World.Current.Ensure<LanguageState>();

    /// <summary>Columns of the language file in use.</summary>
    internal static int NumberOfLanguages { get => State.numberOfLanguages; set => State.numberOfLanguages = value; }

    private SceneManager? subscribed;

    public static LanguageHandler? Instance => World.CurrentOrNull?.Get<LanguageHandler>();

    /// <summary>The chosen language's column; 0 until a choice is stored.</summary>
    public static int currentLanguageIndex
    {
        get => Prefs.GetInt(LanguageIndexKey, 0);
        set
        {
            Prefs.SetInt(LanguageIndexKey, value);
            Prefs.Save();
        }
    }

    /// <summary>The text of <paramref name="key"/> in the chosen language, else in English, else the key; empty only for no key.</summary>
    public static string GetCurrentLanguageText(string? key)
    {
        var reader = Localization.TextReader.Instance;
        if (reader == null) return key ?? "";
        int index = currentLanguageIndex;
        // A stored index beyond the file's columns (a shorter file after an update) reads the first language.
        if (index < 0 || index >= reader.allLanguages.Count) index = 0;
        return reader.GetTextOrFallback(index, key);
    }

    /// <summary>The language column pictures follow: the stored one, or the first when it is out of range.</summary>
    internal static int DisplayedLanguageIndex(int available)
    {
        int index = currentLanguageIndex;
        int languages = Localization.TextReader.Instance?.allLanguages.Count ?? 0;
        if (index < 0 || index >= languages) index = 0;
        return index < available ? index : 0;
    }

    protected override void Awake()
    {
        World.Set(this);
        World.Scenes.DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        subscribed = World.Scenes;
        subscribed.sceneLoaded += OnSceneLoaded;
        subscribed.sceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        if (subscribed == null) return;
        subscribed.sceneLoaded -= OnSceneLoaded;
        subscribed.sceneUnloaded -= OnSceneUnloaded;
        subscribed = null;
    }

    protected override void Start() => SetLanguageIndex();

    private void OnSceneLoaded(Scene scene)
    {
        UpdateLanguageText();
        isSceneLoading = false;
    }

    private void OnSceneUnloaded(Scene scene) => isSceneLoading = true;

    /// <summary>The start-up choice: the stored language, or else the device language when the file has it.</summary>
    public void SetLanguageIndex()
    {
        if (Prefs.HasKey(LanguageIndexKey))
        {
            UpdateLanguageText();
            return;
        }
        SetLanguageIndex(AppInfo.SystemLanguage);
    }

    /// <summary>Chooses the language named <paramref name="language"/>; with no match nothing is stored.</summary>
    public void SetLanguageIndex(string language)
    {
        var wanted = (language ?? "").ToUpperInvariant();
        var reader = Localization.TextReader.Instance;
        if (reader != null)
        {
            for (int i = 0; i < reader.allLanguages.Count; i++)
            {
                if (reader.allLanguages[i].name != wanted) continue;
                currentLanguageIndex = i;
                break;
            }
        }
        UpdateLanguageText();
    }

    /// <summary>Chooses the language of column <paramref name="indx"/>.</summary>
    public void SetLanguageIndex(int indx)
    {
        int languages = Localization.TextReader.Instance?.allLanguages.Count ?? 0;
        if (indx >= 0 && indx < languages) currentLanguageIndex = indx;
        else Log.Warning($"Localization: language {indx} is not in the language file ({languages} languages); choice kept.");
        UpdateLanguageText();
    }

    /// <summary>Pushes the current texts to every enabled observer, in registration order.</summary>
    public void UpdateLanguageText()
    {
        // A snapshot: an observer's reaction may enable or disable others.
        foreach (var o in observers.ToArray())
            if (!o.IsDestroyed && o.World == World) o.OnLanguageChanged(GetCurrentLanguageText(o.key));
    }

    public void OnLanguageChanged() => UpdateLanguageText();

    /// <summary>
    /// The persistent "LanguageHandler" object with the reader and the handler, built by the
    /// start-up scene. Returns the live one instead when it already exists.
    /// </summary>
    public static LanguageHandler CreatePersistent(string resourceFileName = Localization.TextReader.DefaultFileName)
    {
        if (Instance is { } live) return live;
        var o = new SceneObject("LanguageHandler");
        using (o.World.Building())
        {
            o.AddComponent<Localization.TextReader>().resourceFileName = resourceFileName;
            return o.AddComponent<LanguageHandler>();
        }
    }
}
