using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>The stored more-games set as the views read it: packages in file order and their folder's version.</summary>
internal static class StoredSet
{
    public static List<string>? Packages => GameDataHandler.Instance?.GameData?.miniMoregames;
    public static int Version => GameDataHandler.Instance?.GameData?.miniMoregamesVersion ?? 0;

    /// <summary>Shown at all: online and enabled, the stored set must be the configured version; otherwise any stored entry will do.</summary>
    public static bool MayShow()
    {
        var set = Packages;
        if (set == null) return false;
        var mini = ServerDataHandler.Instance?.CommonData.MiniMoreGames;
        if (PromoFiles.Online && mini is { isEnabled: true }) return Version == mini.version && set.Count > 0;
        return set.Count > 0;
    }

    /// <summary>File numbers of the stored entries whose game is not installed, in stored order.</summary>
    public static List<int> NotInstalled()
    {
        var list = new List<int>();
        var set = Packages;
        if (set == null) return list;
        for (int i = 0; i < set.Count; i++) if (!PromoFiles.IsInstalled(set[i])) list.Add(i);
        return list;
    }
}

/// <summary>The side icon of the main menu and the carousel panel it opens.</summary>
public class SliderMenuAdHandler : Component
{
    public SceneObject? SliderMenuAd;
    public SceneObject? SliderMenuAdIcon;
    public static SliderMenuAdHandler? Instance => World.CurrentOrNull?.Get<SliderMenuAdHandler>();
    public int iconIndex;
    public List<string> pkgs = new();
    public List<Image> Dots = new();
    /// <summary>The side strip holding the icon.</summary>
    public SceneObject? sideStrip;
    public Image? iconImage;

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        SliderMenuAd?.SetActive(false);
        ShowMenuAdIcon();
    }

    public void ShowMenuAdIcon()
    {
        if (!StoredSet.MayShow()) { ShowMoreGamesSideOff(); return; }
        var set = StoredSet.Packages!;
        foreach (var i in StoredSet.NotInstalled())
            if (!pkgs.Contains(set[i])) pkgs.Add(set[i]);
        pkgs.RemoveAll(PromoFiles.IsInstalled);
        // Every promoted game installed: nothing to show.
        if (pkgs.Count == 0) { ShowMoreGamesSideOff(); return; }
        LoadNewIcon();
        sideStrip?.SetActive(true);
        SliderMenuAdIcon?.SetActive(true);
    }

    private void LoadNewIcon()
    {
        if (pkgs.Count == 0) return;
        iconIndex = World.Random.Range(0, pkgs.Count);
        int file = StoredSet.Packages?.IndexOf(pkgs[iconIndex]) ?? -1;
        if (file < 0) return;
        StartCoroutine(PromoPictures.Load(World, PromoFiles.SetIcon(StoredSet.Version, file), "MoreGamesIcon", t =>
        {
            if (t != null && iconImage != null && !iconImage.IsDestroyed) iconImage.sprite = PromoPictures.Whole(t);
        }));
    }

    public void ShowMenuAdSlider()
    {
        if (!StoredSet.MayShow()) return;
        SliderMenuAd?.SetActive(true);
    }

    public void ShowMoreGamesSideOff()
    {
        sideStrip?.SetActive(false);
        SliderMenuAdIcon?.SetActive(false);
    }

    public void OnIconClick()
    {
        if (pkgs.Count == 0) return;
        SliderMenuAd?.SetActive(true);
        SliderView_Vantor.Instance?.ShowPackage(pkgs[iconIndex]);
        GetStack()?.Push(new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = OnSliderAdClose });
        GameTrace.Emit("promo", "carousel", "open", "game", pkgs[iconIndex]);
    }

    public void OnSliderAdClose()
    {
        GetStack()?.Pop();
        SliderMenuAd?.SetActive(false);
        LoadNewIcon();
    }

    private StackManager? GetStack() => World.FindObjectOfType<StackManager>(true);
}

/// <summary>
/// The carousel: one item per stored game that is not installed, dragged or stepped with the
/// arrows, wrapping at both ends; a quarter-screen drag turns the page.
/// </summary>
public class SliderView_Vantor : Component
{
    public RectTransform? Content;
    public int childCount;
    /// <summary>Builds one item under the strip (the item template).</summary>
    public Func<Transform, int, SliderView_Item_vantor>? itemTemplate;
    public PointerSurface? ScrollView;
    public bool isDragging;
    public List<Transform> items = new();
    public int ShowingItem;
    public static SliderView_Vantor? Instance => World.CurrentOrNull?.Get<SliderView_Vantor>();
    /// <summary>The canvas's reference width: one item's width.</summary>
    public float CanvasScaler = 1080f;
    public Vector2 delta;
    private Vector2 lastPos, firstPos;
    public Color CheckedImage = Color.White, UnCheckedImage = new(1, 1, 1, 0.35f);
    private int PreviousItem = -1;
    /// <summary>The stored file number of each item.</summary>
    public readonly List<int> files = new();
    private int builtVersion = -1;

    protected override void Awake() => World.Set(this);

    protected override void OnEnable() => delta.X = 100;

    protected override void Start()
    {
        Build();
        if (ScrollView != null)
        {
            ScrollView.onPointerDown.AddListener(e => PointerDown(e.position));
            ScrollView.onDrag.AddListener(e => Drag(e.position));
            ScrollView.onPointerUp.AddListener(e => PointerUp(e.position));
        }
    }

    private void Build()
    {
        // Built for the stored set; a set switched since (a finished download) builds again.
        if (Content == null || itemTemplate == null || builtVersion == StoredSet.Version && items.Count > 0) return;
        builtVersion = StoredSet.Version;
        foreach (var old in items) SceneObject.Destroy(old.SceneObject);
        items.Clear();
        files.Clear();
        ShowingItem = 0;
        var dots = SliderMenuAdHandler.Instance?.Dots;
        if (dots != null) foreach (var d in dots) d.SceneObject.SetActive(false);
        int version = StoredSet.Version;
        foreach (int i in StoredSet.NotInstalled())
        {
            var item = itemTemplate(Content.Transform, items.Count);
            item.transform.LocalScale = Vector3.One;
            item.MainView = Content.Transform.Parent;
            item.package = StoredSet.Packages![i];
            items.Add(item.transform);
            files.Add(i);
            if (dots != null && i < dots.Count) dots[i].SceneObject.SetActive(true);
            var image = item.picture;
            StartCoroutine(PromoPictures.Load(World, PromoFiles.SetPicture(version, i), "MoreGames" + i, t =>
            {
                if (t != null && image != null && !image.IsDestroyed) image.sprite = PromoPictures.Whole(t);
            }));
        }
        childCount = items.Count;
        Content.sizeDelta = new Vector2(CanvasScaler * Math.Max(1, items.Count), Content.sizeDelta.Y);
        UpdateDots();
    }

    public void ShowPackage(string pkg)
    {
        Build();
        var set = StoredSet.Packages;
        int file = set?.IndexOf(pkg) ?? -1;
        int at = files.IndexOf(file);
        if (at >= 0) ShowingItem = at;
        UpdateDots();
    }

    public void PointerDown(Vector2 at)
    {
        lastPos = firstPos = at;
        isDragging = true;
    }

    public void Drag(Vector2 at)
    {
        delta = at - lastPos;
        lastPos = at;
    }

    public void PointerUp(Vector2 at)
    {
        if (delta.X > 0) Previous();
        else if (delta.X < 0) Next();
        else
        {
            var whole = at - firstPos;
            float quarter = World.ScreenWidth / 4f;
            if (whole.X > quarter) Previous();
            else if (whole.X < -quarter) Next();
            delta.X = 50;
        }
        float speed = Math.Abs(delta.X);
        if (speed < 30) delta.X = 50;
        else if (speed > 100) delta.X = 100;
        isDragging = false;
    }

    public void Arrow(string direction)
    {
        if (direction == "Left") Previous();
        else if (direction == "Right") Next();
    }

    private void Previous() { if (items.Count > 0) ShowingItem = (ShowingItem - 1 + items.Count) % items.Count; }
    private void Next() { if (items.Count > 0) ShowingItem = (ShowingItem + 1) % items.Count; }

    protected override void Update()
    {
        if (Content == null) return;
        if (!isDragging)
        {
            float target = -ShowingItem * CanvasScaler;
            var p = Content.anchoredPosition;
            float step = Math.Abs(delta.X);
            p.X = Math.Abs(target - p.X) <= step ? target : p.X + Math.Sign(target - p.X) * step;
            Content.anchoredPosition = p;
        }
        if (ShowingItem != PreviousItem) UpdateDots();
    }

    private void UpdateDots()
    {
        PreviousItem = ShowingItem;
        var dots = SliderMenuAdHandler.Instance?.Dots;
        if (dots == null) return;
        int showingFile = ShowingItem < files.Count ? files[ShowingItem] : -1;
        for (int i = 0; i < dots.Count; i++) dots[i].color = i == showingFile ? CheckedImage : UnCheckedImage;
    }

    /// <summary>The package of the item in view (empty when there is none).</summary>
    public string ShowingPackage => ShowingItem < files.Count && StoredSet.Packages is { } set && files[ShowingItem] < set.Count ? set[files[ShowingItem]] : "";
}

/// <summary>One carousel item: its picture and its download button.</summary>
public class SliderView_Item_vantor : Component
{
    public Transform? MainView;
    public float distance;
    public Image? picture;
    public string package = "";

    protected override void Update()
    {
        if (MainView != null) distance = Vector3.Distance(MainView.Position, transform.Position);
    }

    public void DownloadNow()
    {
        var pkg = SliderView_Vantor.Instance?.ShowingPackage;
        if (!string.IsNullOrEmpty(pkg)) PluginManager.Instance?.OpenStorePage(pkg);
    }
}

/// <summary>
/// The promotion clip on the main menu: the stored strip of frames played in a UI image, with
/// the promoted game's name; a tap opens its store page.
/// </summary>
public class GifAdShowingHandler : Component
{
    public static GifAdShowingHandler? Instace => World.CurrentOrNull?.Get<GifAdShowingHandler>();
    public Image? board;
    /// <summary>The clip's frames and its place in them (the video player's stand-in).</summary>
    public ClipPlayer videoPlayer = new();
    public Text? GameName;
    public bool isLoaded;

    protected override void Awake() => World.Set(this);

    private Routine? playing;

    protected override void OnEnable()
    {
        // One player at a time, however often the menu comes back.
        StopCoroutine(playing);
        playing = null;
        if (GifAdLoadingHandler.Instance is { isDownloaded: true }) playing = StartCoroutine(Play());
        else if (!isLoaded) HideAd();
    }

    private IEnumerator<Wait> Play()
    {
        if (GameName != null) GameName.text = ServerDataHandler.Instance?.CommonData.GifAd?.gameName ?? "";
        var parent = board?.transform.Parent;  // this handler's own object
        Texture2D? strip = null;
        bool ready = false;
        StartCoroutine(PromoPictures.Load(World, PromoFiles.ClipPath, "PromotionClip", t => { strip = t; ready = true; }));
        while (!ready)
        {
            if (parent != null) parent.LocalScale = Vector3.Zero;
            yield return Wait.NextFrame;
        }
        if (strip == null || !videoPlayer.Prepare(strip)) { HideAd(); yield break; }
        if (parent != null) parent.LocalScale = Vector3.One;
        isLoaded = true;
        GameTrace.Emit("promo", "clip", "playing", "frames", videoPlayer.FrameCount);
        while (true)
        {
            if (board != null && !board.IsDestroyed) board.sprite = videoPlayer.Current;
            yield return Wait.RealSeconds(1f / ClipPlayer.FramesPerSecond);
            videoPlayer.Advance();
        }
    }

    public void showAd() => transform.Parent?.SceneObject.SetActive(true);
    public void HideAd() => transform.Parent?.SceneObject.SetActive(false);

    public void onClick()
    {
        var pkg = ServerDataHandler.Instance?.CommonData.GifAd?.gamePackage;
        if (!string.IsNullOrEmpty(pkg)) PluginManager.Instance?.OpenStorePage(pkg);
    }
}

/// <summary>Frames of a clip stored as one strip: square frames side by side, as tall as the picture.</summary>
public sealed class ClipPlayer
{
    public const float FramesPerSecond = 10f;
    private readonly List<Sprite> frames = new();
    public int Frame { get; private set; }
    public int FrameCount => frames.Count;
    public bool isPrepared => frames.Count > 0;
    public Sprite? Current => frames.Count == 0 ? null : frames[Frame];

    public bool Prepare(Texture2D strip)
    {
        frames.Clear();
        Frame = 0;
        int side = strip.Height, count = strip.Width / side;
        if (count < 1) return false;
        for (int i = 0; i < count; i++)
            frames.Add(new Sprite(strip, new PixelRect(i * side, 0, side, side), Vector2.Zero));
        return true;
    }

    public void Advance() { if (frames.Count > 0) Frame = (Frame + 1) % frames.Count; }
}
