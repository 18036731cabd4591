/*
 * Builds a whole scene from code: Register files Build under the scene name, and Build sets the
 * sky, fog, light, camera and world bend before calling one builder each for track, props, gates,
 * fountain and interface. The builders make their objects through the small helpers Ui, Label and
 * Renderer, and generate meshes and textures on the spot. Movement comes from the components at
 * the end, which the builders attach to the objects they animate. These share no state with one
 * another; each works from the clock and its own object.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// A renderer showcase until the real scenes take over: a bent water track with lit, coloured
/// and textured props (300 meshes), fog in the sky's colour, a gradient sky, a fountain of
/// particles (about 200 alive), 3D labels and faded gates. Opened with --demo.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int PropCount = 300;

    /// <summary>
    /// The lambda puts the work off until the scene is built, and it builds into the world captured
    /// here, ignoring its own argument.
    /// </summary>
    public static void Register(World world) => world.Scenes.AddToBuild(Name, _ => Build(world));

    public static void Build(World world)
    {
        var sky = new SkyMaterial(new Color(0.22f, 0.5f, 0.92f), new Color(0.72f, 0.88f, 1f), new Color(0.2f, 0.45f, 0.7f));
        var settings = RenderWorld.Of(world).Settings;
        settings.Skybox = sky;
        settings.Fog = true;
        // Taking the horizon colour from the sky material keeps the two equal, so far geometry
        // fades into the sky instead of standing out as a silhouette.
        settings.FogColor = sky.Horizon;
        settings.FogStart = 35f;
        settings.FogEnd = 130f;
        settings.AmbientLight = new Color(0.42f, 0.48f, 0.58f);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 7f, -9f);
        cam.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<DemoCameraDrift>();
        var bend = world.GetSystem<WorldBend>();
        // The pivot is the camera's own transform, which DemoCameraDrift moves, so the camera must
        // exist before this line.
        bend.Pivot = cam.Transform;
        bend.CurvatureSize = 4f; // k = 0.004: the track drops out of sight at about 80 units

        BuildTrack();
        BuildProps(world);
        BuildGates();
        BuildFountain();
        BuildUi();
        var chime = new SceneObject("Chime").AddComponent<AudioSource>();
        chime.Clip = new AudioClip("Chime", Synth.Tone(Wave.Sine, 660f, 990f, 0.25f, 0.3f));
        chime.gameObject.AddComponent<DemoChime>();
    }

    /// <summary>
    /// Both anchors sit on one point, so size is the rectangle's full size rather than a margin on
    /// a stretched one, and position is an offset from that point of the parent.
    /// </summary>
    private static RectTransform Ui(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The label is anchored to its parent's centre, so align only shows within boxSize. "Booster"
    /// uses a box 860 wide, the bar's width, which makes its left-aligned text start at the bar's
    /// left edge. The Text is returned so that a caller can replace the white.
    /// </summary>
    private static Text Label(Transform parent, string text, int size, Vector2 boxSize, Vector2 at, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui("Label", parent, new Vector2(0.5f, 0.5f), boxSize, at).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = Color.White;
        return t;
    }

    /// <summary>A white rounded rectangle with soft edges, for buttons.</summary>
    private static Texture2D RoundedRect(int size, int radius)
    {
        var t = new Texture2D(size * 4, size, Color.Clear, "Rounded");
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Clamping the pixel's centre to the rectangle inset by radius gives the nearest
                // inset point, so the distance below is zero in the middle and grows only towards
                // the border. The radius may not exceed half the height, or Math.Clamp throws
                // because its minimum passes its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, t.Width - radius), cy = Math.Clamp(y + 0.5f, radius, t.Height - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Alpha falls from 1 to 0 over one pixel around the radius. With size 64 and
                // radius 24, pixel (0, 32) has d = 23.5 and stays opaque, while corner pixel (0,
                // 0) has d of about 33.2 and is clear. The colour stays white so that the image's
                // own colour can tint it.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0f, 1f)));
            }
        return t;
    }

    private static void BuildUi()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();

        // Top panel: clipped children, rich text, a filled progress bar.
        var panel = Ui("Panel", root.Transform, new Vector2(0.5f, 1f), new Vector2(980, 300), new Vector2(0, -190));
        panel.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.1f, 0.25f, 0.7f);
        // The panel reaches 490 either side of its centre, while the last label's box spans -400
        // to 1000, so the mask has something to cut.
        panel.gameObject.AddComponent<RectMask>();
        Label(panel.Transform, "<b>LEVEL 7</b>  <color=#FFD23F>1,250</color> coins · déjà vu, Ærø, Straße", 44, new Vector2(940, 80), new Vector2(0, 90));
        var barBack = Ui("BarBack", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 46), new Vector2(0, 0));
        barBack.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.25f);
        // The bar has the same size as its backing, so a full bar covers it exactly and a partial
        // one shows the rest as the empty part.
        var bar = Ui("Bar", barBack.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 46), Vector2.Zero).gameObject.AddComponent<Image>();
        bar.color = new Color(0.3f, 0.9f, 0.5f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.gameObject.AddComponent<DemoFill>();
        Label(panel.Transform, "Booster", 34, new Vector2(860, 50), new Vector2(0, -70), TextAnchor.MiddleLeft).color = new Color(0.8f, 0.9f, 1f);
        // Longer than the panel: the mask cuts it at the panel's edge.
        Label(panel.Transform, "This line runs past the panel's right edge and is clipped there", 34, new Vector2(1400, 50), new Vector2(300, -120), TextAnchor.MiddleLeft).color = new Color(1f, 0.8f, 0.8f);

        // A button with its label, and a radial timer.
        var button = Ui("PlayButton", root.Transform, new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 220));
        var face = button.gameObject.AddComponent<Image>();
        face.color = new Color(1f, 0.55f, 0.1f);
        face.sprite = new Sprite(RoundedRect(64, 24), name: "Rounded");
        var press = button.gameObject.AddComponent<Button>();
        press.pressedColor = new Color(0.6f, 0.6f, 0.6f);
        press.onClick.AddListener(() => Log.Info("Demo: play pressed"));
        Label(button.Transform, "<b>TAP TO PLAY</b>", 60, new Vector2(520, 150), Vector2.Zero);
        var timer = Ui("Timer", root.Transform, new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-130, 220)).gameObject.AddComponent<Image>();
        timer.color = new Color(1f, 1f, 1f, 0.85f);
        timer.type = ImageType.Filled;
        timer.fillMethod = FillMethod.Radial360;
        timer.gameObject.AddComponent<DemoFill>();
    }

    /// <summary>
    /// The place goes to Position, not LocalPosition, so it is a world position even when a parent
    /// is given. The renderer is returned so that callers can add components or recolour it.
    /// </summary>
    private static MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    private static void BuildTrack()
    {
        // Water: a striped texture scrolled along the track; segments along z so that it bends.
        var water = new Texture2D(64, 64, name: "Water");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Two waves across x, swayed by up to 6 pixels along y. Both sines complete whole
                // periods in 64 pixels, so the tile repeats without a seam. On row 0, x = 8 gives
                // w = 1 (lightest) and x = 24 gives 0; squaring w below narrows the light bands.
                float w = 0.5f + 0.5f * MathF.Sin((x + 6f * MathF.Sin(y / 64f * MathF.Tau)) / 64f * MathF.Tau * 2f);
                water.SetPixel(x, y, Color.Lerp(new Color(0.1f, 0.5f, 0.85f), new Color(0.45f, 0.8f, 1f), w * w));
            }
        // Repeat is needed because the scale of 2 by 40 and DemoScroll's growing offset both take
        // the coordinates outside 0 to 1.
        water.WrapMode = TextureWrapMode.Repeat;
        var waterMat = new Material(ShaderKind.Lit, "Water");
        waterMat.mainTexture = water;
        waterMat.TextureScale = new Vector2(2f, 40f);
        // 120 segments over 240 units put vertices 2 units apart; far fewer would show the bend as
        // flat facets.
        var strip = MeshBuilder.Strip(10f, 240f, 120);
        Renderer("Water", strip, waterMat, new Vector3(0, 0, -10)).gameObject.AddComponent<DemoScroll>();

        var bankMat = new Material(new Color(0.95f, 0.85f, 0.6f), ShaderKind.Lit, "Sand");
        // Strips 4 wide centred on x = -7 and 7 cover 5 to 9 on each side, meeting the edge of the
        // 10 wide water. Both go into one mesh, so a single renderer draws them.
        var bank = new MeshBuilder()
            .AddStrip(4f, 240f, 120, null, MeshBuilder.At(new Vector3(-7f, 0.3f, 0f)), new Color(0.95f, 0.86f, 0.62f))
            .AddStrip(4f, 240f, 120, null, MeshBuilder.At(new Vector3(7f, 0.3f, 0f)), new Color(0.93f, 0.82f, 0.58f))
            .ToMesh("Banks");
        Renderer("Banks", bank, bankMat, new Vector3(0, 0, -10));
    }

    private static void BuildProps(World world)
    {
        // The fixed seed repeats the same layout on each run. Props draw from it in loop order, so
        // an added or removed draw moves the random props after it.
        var rand = new Random(7);
        var plain = new Material(ShaderKind.Lit, "Props");
        var glow = new Material(new Color(1f, 0.85f, 0.3f), ShaderKind.Lit, "Coin") { Emission = new Color(0.6f, 0.45f, 0.05f) };
        var crate = new Texture2D(32, 32, new Color(0.7f, 0.45f, 0.2f), "Crate");
        // The diagonal is written last in each pass, so it also covers the black corners (0, 0)
        // and (31, 31). The 31s are the texture's last row and column and must follow its size.
        for (int i = 0; i < 32; i++) { crate.SetPixel(i, 0, Color.Black); crate.SetPixel(0, i, Color.Black); crate.SetPixel(i, 31, Color.Black); crate.SetPixel(31, i, Color.Black); crate.SetPixel(i, i, new Color(0.45f, 0.25f, 0.1f)); }
        var crateMat = new Material(ShaderKind.Lit, "Crate") { mainTexture = crate };

        // The order matters: the loop below picks a shape by i % 4 and treats 2 as the tree and 3
        // as the coin.
        Mesh[] shapes =
        {
            MeshBuilder.Box(new Vector3(1f, 1f, 1f)),
            new MeshBuilder().AddIcosphere(0.6f, 0).ToMesh("Rock"),
            new MeshBuilder().AddCylinder(0.25f, 2.2f, 5, false, null, new Color(0.5f, 0.35f, 0.2f))
                .AddCone(1f, 1.6f, 6, MeshBuilder.At(new Vector3(0, 1.6f, 0)), new Color(0.2f, 0.65f, 0.3f)).ToMesh("Tree"),
            new MeshBuilder().AddCylinder(0.45f, 0.12f, 10).ToMesh("Coin"),
        };
        var palette = new[] { new Color(0.95f, 0.35f, 0.3f), new Color(0.3f, 0.75f, 0.4f), new Color(0.95f, 0.75f, 0.2f), new Color(0.6f, 0.4f, 0.9f), new Color(0.9f, 0.9f, 0.95f) };
        for (int i = 0; i < PropCount; i++)
        {
            int kind = i % 4;
            // Props stand 0.35 apart, from z = 4 to z = 108.65 for the last of 300.
            float z = 4f + i * 0.35f;
            Vector3 at;
            Material mat;
            // For trees i % 8 is either 2 or 6, so they alternate left and right, 6.5 to 8.5 out
            // on the banks. Coins step through five lanes from -3.2 to 3.2: i = 3 takes the first,
            // i = 19 the last, i = 23 the first again. Boxes and rocks fall at random within 4 of
            // the middle, and every third box (i = 0, 12, 24) is a crate.
            if (kind == 2) { at = new Vector3((i % 8 < 4 ? -1 : 1) * (6.5f + (float)rand.NextDouble() * 2f), 1.4f, z); mat = plain; }
            else if (kind == 3) { at = new Vector3(((i / 4) % 5 - 2) * 1.6f, 1f, z); mat = glow; }
            else { at = new Vector3(((float)rand.NextDouble() - 0.5f) * 8f, 0.5f, z); mat = kind == 0 && i % 3 == 0 ? crateMat : plain; }
            var r = Renderer($"Prop{i}", shapes[kind], mat, at);
            // Trees also use the plain material but carry their colours in the mesh, so they are
            // left untinted. The turn of 37 degrees per index keeps neighbours from lining up: i =
            // 13 gives 481 % 360 = 121.
            if (mat == plain && kind != 2)
            {
                r.material!.color = palette[i % palette.Length];
                r.Transform.EulerAngles = new Vector3(0, i * 37f % 360f, 0);
            }
            // The quarter turn about x brings the coin's local z upright, so DemoSpin's turn about
            // z spins it standing on edge.
            if (kind == 3) { r.Transform.EulerAngles = new Vector3(90f, 0, 0); r.gameObject.AddComponent<DemoSpin>(); }
        }
    }

    private static void BuildGates()
    {
        var quad = MeshBuilder.Quad(4f, 3f);
        for (int g = 0; g < 4; g++)
        {
            float z = 12f + g * 22f;
            // The step of 2 visits only -1 and 1: a blue plus gate on the left and a red minus
            // gate on the right. Panes 4 wide at 2.2 from the middle leave a gap of 0.4 between
            // them.
            for (int side = -1; side <= 1; side += 2)
            {
                var c = side < 0 ? new Color(0.2f, 0.5f, 1f, 0.55f) : new Color(1f, 0.25f, 0.3f, 0.55f);
                var r = Renderer("Gate", quad, new Material(c, ShaderKind.TransparentLit, "Gate"), new Vector3(side * 2.2f, 1.6f, z));
                var label = new SceneObject("Label", r.Transform);
                // Slightly nearer the camera, which looks along +z, so the text does not share the
                // pane's depth and flicker against it.
                label.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
                var text = label.AddComponent<TextMesh3D>();
                text.Text = side < 0 ? $"+{g + 1}" : $"-{g + 1}";
                text.FontSize = 18;
                text.Color = Color.White;
            }
        }
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0, 5.5f, 30f);
        var t = sign.AddComponent<TextMesh3D>();
        t.Text = "SHOAL RUSH";
        t.FontSize = 25;
        t.Color = new Color(1f, 0.95f, 0.4f);
    }

    private static void BuildFountain()
    {
        var o = new SceneObject("Fountain");
        o.Transform.Position = new Vector3(0f, 0.4f, 8f);
        o.Transform.EulerAngles = new Vector3(-90f, 0, 0); // the cone opens along +z: point it up
        var ps = o.AddComponent<ParticleSystem>();
        // At 100 a second living at most 2 seconds, about 200 particles are alive at once, below
        // this cap. Raise the cap along with the rate or lifetime, or it will limit the fountain.
        ps.MaxParticles = 256;
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = 100f;
        ps.StartLifetime = new MinMax(1.6f, 2f);
        ps.StartSpeed = new MinMax(4f, 7f);
        ps.StartSize = new MinMax(0.25f, 0.5f);
        ps.GravityModifier = 0.6f;
        ps.Angle = 20f;
        ps.StartColor = new MinMaxColor(new Color(1f, 1f, 1f, 0.9f), new Color(0.6f, 0.85f, 1f, 0.9f));
        // Fading to zero alpha lets particles vanish smoothly instead of popping out at the end of
        // their life.
        ps.ColorOverLifetime = new MinMaxColor(Color.White, new Color(1, 1, 1, 0));
        ps.SimulationSpace = ParticleSimulationSpace.World;
    }
}

/// <summary>Fills its image over and over (the booster bar, the timer).</summary>
internal sealed class DemoFill : Component
{
    private Image? image;
    protected override void Start() => image = GetComponent<Image>();
    protected override void Update()
    {
        // The sine is mapped to 0.15 to 1, so the image never empties; one cycle takes about 7.9
        // seconds. Bar and timer read the same clock and so move in step.
        if (image != null) image.fillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(Time.time * 0.8f));
    }
}

/// <summary>Chimes every two seconds, so that sound out can be heard and checked.</summary>
internal sealed class DemoChime : Component
{
    /// <summary>
    /// Starts at zero, so the first Update chimes at once.
    /// </summary>
    private float next;
    protected override void Update()
    {
        if (Time.time < next) return;
        // Counted from now rather than from the previous due time, so a long stall leads to one
        // chime, not a burst of late ones.
        next = Time.time + 2f;
        // The AudioSource must sit on the same object, as Build arranges.
        GetComponent<AudioSource>()!.Play();
    }
}

/// <summary>Turns its object about its own axis (coins).</summary>
internal sealed class DemoSpin : Component
{
    /// <summary>
    /// Scaled by the frame time, so a full turn takes 3 seconds at any frame rate.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, 0, 120f * Time.deltaTime));
}

/// <summary>Scrolls the water texture along the track.</summary>
internal sealed class DemoScroll : Component
{
    private Material? mat;
    protected override void Start() => mat = GetComponent<MeshRenderer>()!.material;
    protected override void Update()
    {
        // Set from the clock rather than added up, so the speed of 0.6 texture repeats a second
        // does not depend on the frame rate.
        if (mat != null) mat.TextureOffset = new Vector2(0f, -Time.time * 0.6f);
    }
}

/// <summary>Moves the camera gently forward and back so that the bend and fog can be seen in motion.</summary>
internal sealed class DemoCameraDrift : Component
{
    private Vector3 start;
    /// <summary>
    /// The resting place is read once, so Build's position must be set before Start runs. Update
    /// then overwrites Position each frame with this plus an offset of up to 1.5 sideways and 0 to
    /// 12 forward; moving the camera from elsewhere has no lasting effect.
    /// </summary>
    protected override void Start() => start = Transform.Position;
    protected override void Update()
        => Transform.Position = start + new Vector3(MathF.Sin(Time.time * 0.5f) * 1.5f, 0, (1 - MathF.Cos(Time.time * 0.3f)) * 6f);
}
