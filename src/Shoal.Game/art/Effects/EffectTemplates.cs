using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// The effect templates of the effects table, one look per index. Each effect is a silent
/// controller system at the root that destroys the copy once every layer (its children) has
/// finished, so a played copy always ends by itself. Layers are sized for a local scale of 1;
/// callers scale the copy (a pick-up sparkle at 3, the merge swirl at 10).
/// Effects the game plays with the rotation (-90, 0, 0) (indices 1, 5, 7) are authored with
/// local +z as up; the others use +y as up and tip their cones up themselves.
/// Over blue water an additive gold washes out to white, so coloured particles blend
/// normally and only the glows and flashes add light.
/// </summary>
public static class EffectTemplates
{
    public const string PathPrefix = "Effects/FX";
    public const int Count = 17;

    private static readonly Vector3 TipUp = new(-90, 0, 0);
    private static readonly MinMaxColor FadeOut = new(Color.White, Color.White.WithAlpha(0f));

    // Sprites are white and tinted per particle; shared by every world, never edited.
    private static readonly Lazy<Texture2D> soft = new(() => TextureDrawing.SoftCircle(64));
    private static readonly Lazy<Texture2D> star = new(() => TextureDrawing.Star(64));
    private static readonly Lazy<Texture2D> spark = new(() => TextureDrawing.Spark(64));
    private static readonly Lazy<Texture2D> bubble = new(MakeBubble);
    private static readonly Lazy<Texture2D> shard = new(MakeShard);
    private static readonly Lazy<Texture2D> confetti = new(MakeConfetti);

    private static Texture2D Soft => soft.Value;
    private static Texture2D StarTex => star.Value;
    private static Texture2D SparkTex => spark.Value;
    private static Texture2D Bubble => bubble.Value;
    private static Texture2D Shard => shard.Value;
    private static Texture2D Confetti => confetti.Value;

    /// <summary>Registers the templates (once per store) and returns a table over them.</summary>
    public static ParticleSystemData CreateTable(ResourceStore resources)
    {
        var table = new ParticleSystemData { FX = new Template?[Count] };
        for (int i = 0; i < Count; i++)
        {
            // Indices no effect answers to stay empty; the effects keep their numbers.
            if (!Has(i)) continue;
            string path = PathPrefix + i;
            int id = i;
            table.FX[i] = resources.Load(path) ?? resources.Register(path, () => Build(id));
        }
        return table;
    }

    /// <summary>True when the table has an effect at <paramref name="id"/>.</summary>
    public static bool Has(int id) => id is >= 0 and < Count and not (3 or 4 or 8 or 10 or 11 or 14);

    /// <summary>A fresh object tree of effect <paramref name="id"/>.</summary>
    public static SceneObject Build(int id) => id switch
    {
        0 => FinishBlast(),
        1 => SharkAppear(),
        2 => WoodBurst(),
        5 => PickUpSparkle(),
        6 => DiverSplash(),
        7 => UpgradeSparkles(),
        9 => MineBlast(),
        12 => BoosterSpark(),
        13 => MergeSwirl(),
        15 => ShopGlow(),
        16 => CardStars(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), $"There is no effect {id}; the table has {Count}."),
    };

    // ---- the effects ---------------------------------------------------------------------

    // 0: the finish line's blast points (scale 6): a firework flash, gold sparks and confetti.
    private static SceneObject FinishBlast()
    {
        var root = Root("FX_FinishBlast");
        Flash(root, new Color(1f, 0.92f, 0.6f, 0.9f), 0.7f, 0.3f);
        var sparks = BurstLayer(root, "Sparks", SparkTex, 36);
        sparks.Shape = ParticleShape.Sphere; sparks.Radius = 0.05f;
        sparks.StartSpeed = new(2f, 3.5f); sparks.Drag = 2.2f; sparks.GravityModifier = 0.25f;
        sparks.StartLifetime = new(0.6f, 1f); sparks.StartSize = new(0.07f, 0.12f);
        sparks.StartColor = new(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.55f, 0.2f));
        sparks.SizeOverLifetime = new(1f, 0.2f);
        ConfettiLayer(root, "ConfettiPink", new Color(1f, 0.3f, 0.55f), new Color(1f, 0.5f, 0.8f), 22, 1f);
        ConfettiLayer(root, "ConfettiYellow", new Color(1f, 0.9f, 0.2f), new Color(1f, 0.65f, 0.15f), 22, 1f);
        ConfettiLayer(root, "ConfettiWhite", new Color(1f, 1f, 1f), new Color(0.7f, 1f, 0.45f), 18, 1f);
        return root;
    }

    // 1: a shark appearing (scale 2-3, +z up): a flat ring of bubbles, a splash and rising bubbles.
    private static SceneObject SharkAppear()
    {
        var root = Root("FX_SharkAppear");
        var ring = BurstLayer(root, "Ring", Bubble, 26);
        ring.Shape = ParticleShape.Circle; ring.Radius = 0.2f; ring.RadiusThickness = 0f;
        ring.StartSpeed = new(0.9f, 1.3f); ring.Drag = 2.5f;
        ring.StartLifetime = new(0.6f, 0.9f); ring.StartSize = new(0.06f, 0.11f);
        ring.StartColor = new Color(0.9f, 0.97f, 1f, 0.9f);
        ring.ColorOverLifetime = FadeOut;
        var splash = BurstLayer(root, "Splash", Soft, 22);
        splash.Shape = ParticleShape.Cone; splash.Angle = 25f; splash.Radius = 0.12f;
        splash.StartSpeed = new(1.6f, 2.4f); splash.GravityModifier = 1f;
        splash.StartLifetime = new(0.5f, 0.75f); splash.StartSize = new(0.07f, 0.13f);
        splash.StartColor = new(new Color(1f, 1f, 1f, 0.85f), new Color(0.75f, 0.92f, 1f, 0.85f));
        splash.SizeOverLifetime = new(1f, 0.6f);
        var rise = BurstLayer(root, "Bubbles", Bubble, 12);
        rise.Shape = ParticleShape.Hemisphere; rise.Radius = 0.25f;
        rise.StartSpeed = new(0.2f, 0.5f); rise.GravityModifier = -0.04f; rise.Drag = 0.5f;
        rise.StartLifetime = new(0.8f, 1.2f); rise.StartSize = new(0.04f, 0.08f);
        rise.StartColor = new Color(0.95f, 1f, 1f, 0.8f);
        rise.ColorOverLifetime = FadeOut;
        return root;
    }

    // 2: a wall bursting (scale 2 or 4): spinning splinters, a spray of water and a puff of dust.
    private static SceneObject WoodBurst()
    {
        var root = Root("FX_WoodBurst");
        var splinters = BurstLayer(root, "Splinters", Shard, 24);
        splinters.Shape = ParticleShape.Sphere; splinters.Radius = 0.3f;
        splinters.StartSpeed = new(2f, 4f); splinters.GravityModifier = 1f; splinters.Drag = 0.4f;
        splinters.StartLifetime = new(0.8f, 1.2f); splinters.StartSize = new(0.1f, 0.2f);
        splinters.StartRotation = new(0f, 360f); splinters.AngularVelocity = new(-540f, 540f);
        splinters.StartColor = new(new Color(0.55f, 0.34f, 0.17f), new Color(0.85f, 0.62f, 0.36f));
        var spray = BurstLayer(root, "Spray", Soft, 26, euler: TipUp);
        spray.Shape = ParticleShape.Hemisphere; spray.Radius = 0.3f;
        spray.StartSpeed = new(1.5f, 3f); spray.GravityModifier = 0.8f;
        spray.StartLifetime = new(0.5f, 0.8f); spray.StartSize = new(0.06f, 0.14f);
        spray.StartColor = new Color(0.95f, 0.98f, 1f, 0.75f);
        spray.SizeOverLifetime = new(1f, 1.5f);
        spray.ColorOverLifetime = FadeOut;
        var dust = BurstLayer(root, "Dust", Soft, 6);
        dust.Shape = ParticleShape.Sphere; dust.Radius = 0.2f;
        dust.StartSpeed = new(0.3f, 0.6f); dust.Drag = 1.5f;
        dust.StartLifetime = new(0.6f, 0.9f); dust.StartSize = new(0.18f, 0.28f);
        dust.StartColor = new Color(0.85f, 0.72f, 0.52f, 0.45f);
        dust.SizeOverLifetime = new(1f, 1.6f);
        dust.ColorOverLifetime = FadeOut;
        return root;
    }

    // 5: a pick-up (scale 3, +z up): a golden glint and a spray of small stars.
    private static SceneObject PickUpSparkle()
    {
        var root = Root("FX_PickUp");
        Flash(root, new Color(1f, 0.85f, 0.35f, 0.85f), 0.35f, 0.25f);
        var stars = BurstLayer(root, "Stars", StarTex, 14);
        stars.Shape = ParticleShape.Hemisphere; stars.Radius = 0.1f;
        stars.StartSpeed = new(0.6f, 1.3f); stars.Drag = 2f;
        stars.StartLifetime = new(0.4f, 0.7f); stars.StartSize = new(0.07f, 0.13f);
        stars.StartRotation = new(0f, 360f); stars.AngularVelocity = new(-180f, 180f);
        stars.StartColor = new(new Color(1f, 0.82f, 0.25f), new Color(1f, 0.97f, 0.65f));
        stars.SizeOverLifetime = new(1f, 0f);
        return root;
    }

    // 6: a diver's splash (scale 5): a column of water, a foam ring and droplets.
    private static SceneObject DiverSplash()
    {
        var root = Root("FX_DiverSplash");
        var column = BurstLayer(root, "Column", Soft, 36, euler: TipUp);
        column.Shape = ParticleShape.Cone; column.Angle = 12f; column.Radius = 0.08f;
        column.StartSpeed = new(1.1f, 1.6f); column.GravityModifier = 1f;
        column.StartLifetime = new(0.9f, 1.2f); column.StartSize = new(0.05f, 0.1f);
        column.StartColor = new(new Color(1f, 1f, 1f, 0.9f), new Color(0.78f, 0.93f, 1f, 0.9f));
        var ring = BurstLayer(root, "Foam", Soft, 28, euler: TipUp);
        ring.Shape = ParticleShape.Circle; ring.Radius = 0.1f; ring.RadiusThickness = 0f;
        ring.StartSpeed = new(0.6f, 0.9f); ring.Drag = 2f;
        ring.StartLifetime = new(0.6f, 0.9f); ring.StartSize = new(0.06f, 0.1f);
        ring.StartColor = new Color(1f, 1f, 1f, 0.65f);
        ring.SizeOverLifetime = new(1f, 2f);
        ring.ColorOverLifetime = FadeOut;
        var drops = BurstLayer(root, "Droplets", Soft, 24, euler: TipUp);
        drops.Shape = ParticleShape.Hemisphere; drops.Radius = 0.1f;
        drops.StartSpeed = new(0.8f, 1.4f); drops.GravityModifier = 1f;
        drops.StartLifetime = new(0.6f, 0.9f); drops.StartSize = new(0.02f, 0.04f);
        drops.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        return root;
    }

    // 7: an upgrade (scale 4, +z up): sparkles rising round the shark and a burst of stars.
    private static SceneObject UpgradeSparkles()
    {
        var root = Root("FX_Upgrade");
        Flash(root, new Color(0.7f, 1f, 0.5f, 0.6f), 0.45f, 0.35f);
        var rise = StreamLayer(root, "Rising", SparkTex, 45f, 0.6f, 48);
        rise.Shape = ParticleShape.Cone; rise.Angle = 4f; rise.Radius = 0.25f;
        rise.StartSpeed = new(0.5f, 1f);
        rise.StartLifetime = new(0.7f, 1.1f); rise.StartSize = new(0.04f, 0.08f);
        rise.StartColor = new(new Color(0.55f, 1f, 0.35f), new Color(1f, 0.9f, 0.35f));
        rise.SizeOverLifetime = new(1f, 0.2f);
        var stars = BurstLayer(root, "Stars", StarTex, 14);
        stars.Shape = ParticleShape.Circle; stars.Radius = 0.05f;
        stars.StartSpeed = new(0.7f, 1f); stars.Drag = 3f;
        stars.StartLifetime = new(0.45f, 0.6f); stars.StartSize = new(0.06f, 0.1f);
        stars.StartColor = new Color(1f, 0.9f, 0.4f);
        stars.SizeOverLifetime = new(1f, 0f);
        return root;
    }

    // 9: a mine blast (scale 1): flash, fireball, debris sparks, a water spout and rising smoke.
    private static SceneObject MineBlast()
    {
        var root = Root("FX_MineBlast");
        Flash(root, new Color(1f, 0.95f, 0.75f, 1f), 2.6f, 0.18f);
        // Smoke first, so the fire draws over it.
        var smoke = BurstLayer(root, "Smoke", Soft, 14);
        smoke.StartDelay = 0.12f;
        smoke.Shape = ParticleShape.Sphere; smoke.Radius = 0.4f;
        smoke.StartSpeed = new(0.8f, 1.6f); smoke.GravityModifier = -0.06f; smoke.Drag = 1.5f;
        smoke.StartLifetime = new(1f, 1.6f); smoke.StartSize = new(1f, 1.6f);
        smoke.StartColor = new(new Color(0.22f, 0.22f, 0.25f, 0.75f), new Color(0.4f, 0.38f, 0.36f, 0.75f));
        smoke.SizeOverLifetime = new(1f, 2.5f);
        smoke.ColorOverLifetime = FadeOut;
        var fire = BurstLayer(root, "Fireball", Soft, 20);
        fire.Shape = ParticleShape.Sphere; fire.Radius = 0.3f;
        fire.StartSpeed = new(2f, 5f); fire.Drag = 4f; fire.GravityModifier = -0.05f;
        fire.StartLifetime = new(0.35f, 0.6f); fire.StartSize = new(0.8f, 1.4f);
        fire.StartColor = new(new Color(1f, 0.88f, 0.35f), new Color(1f, 0.45f, 0.1f));
        fire.SizeOverLifetime = new(1f, 1.6f);
        fire.ColorOverLifetime = new(Color.White, new Color(0.9f, 0.35f, 0.15f, 0f));
        var debris = BurstLayer(root, "Debris", SparkTex, 20, additive: true);
        debris.Shape = ParticleShape.Sphere; debris.Radius = 0.2f;
        debris.StartSpeed = new(5f, 9f); debris.GravityModifier = 1f; debris.Drag = 0.5f;
        debris.StartLifetime = new(0.5f, 0.9f); debris.StartSize = new(0.1f, 0.2f);
        debris.StartColor = new Color(1f, 0.6f, 0.2f);
        debris.SizeOverLifetime = new(1f, 0.3f);
        var spout = BurstLayer(root, "Spout", Soft, 26, euler: TipUp);
        spout.Shape = ParticleShape.Cone; spout.Angle = 18f; spout.Radius = 0.3f;
        spout.StartSpeed = new(4f, 7f); spout.GravityModifier = 1f;
        spout.StartLifetime = new(0.8f, 1.2f); spout.StartSize = new(0.2f, 0.35f);
        spout.StartColor = new Color(0.95f, 0.98f, 1f, 0.8f);
        spout.ColorOverLifetime = new(Color.White, Color.White.WithAlpha(0.2f));
        return root;
    }

    // 12: a booster gate (scale 1, under the gate): a bright burst and a streaming trail of sparks.
    private static SceneObject BoosterSpark()
    {
        var root = Root("FX_Booster");
        Flash(root, new Color(1f, 0.85f, 0.3f, 0.9f), 2.2f, 0.25f);
        var trail = StreamLayer(root, "Trail", SparkTex, 70f, 0.5f, 48);
        trail.Shape = ParticleShape.Sphere; trail.Radius = 0.5f;
        trail.StartSpeed = new(1.5f, 3f); trail.Drag = 2f;
        trail.StartLifetime = new(0.4f, 0.7f); trail.StartSize = new(0.15f, 0.3f);
        trail.StartColor = new(new Color(1f, 0.95f, 0.4f), new Color(1f, 0.55f, 0.15f));
        trail.SizeOverLifetime = new(1f, 0f);
        var streak = StreamLayer(root, "Streak", Soft, 40f, 0.5f, 32, additive: true, euler: TipUp);
        streak.Shape = ParticleShape.Cone; streak.Angle = 10f; streak.Radius = 0.3f;
        streak.StartSpeed = new(4f, 6f);
        streak.StartLifetime = new(0.35f, 0.5f); streak.StartSize = new(0.12f, 0.2f);
        streak.StartColor = new Color(1f, 0.9f, 0.5f, 0.9f);
        streak.SizeOverLifetime = new(1f, 0.3f);
        return root;
    }

    // 13: the merge (scale 10): bubbles spiralling round the pack, a foam ring and a bright flash.
    private static SceneObject MergeSwirl()
    {
        var root = Root("FX_Merge");
        Flash(root, new Color(0.75f, 0.95f, 1f, 0.7f), 0.5f, 0.35f);
        // The spiral: puffs fired one after another round a rising circle, each heading along it.
        const int arms = 14;
        for (int k = 0; k < arms; k++)
        {
            float a = k * (2 * MathF.PI / 10f);
            var at = new Vector3(MathF.Cos(a) * 0.25f, 0.02f * k, MathF.Sin(a) * 0.25f);
            var along = new Vector3(-MathF.Sin(a), 0.25f, MathF.Cos(a));
            var puff = BurstLayer(root, "Swirl" + k, Bubble, 7);
            puff.Transform.LocalPosition = at;
            puff.Transform.LocalRotation = MathX.LookRotation(along);
            puff.StartDelay = k * 0.035f;
            puff.Shape = ParticleShape.Cone; puff.Angle = 15f; puff.Radius = 0.02f;
            puff.StartSpeed = new(0.25f, 0.45f); puff.Drag = 1f; puff.GravityModifier = -0.02f;
            puff.StartLifetime = new(0.8f, 1.1f); puff.StartSize = new(0.02f, 0.045f);
            puff.StartColor = new Color(0.92f, 1f, 1f, 0.9f);
            puff.ColorOverLifetime = FadeOut;
        }
        var foam = BurstLayer(root, "Foam", Soft, 40, euler: TipUp);
        foam.Shape = ParticleShape.Circle; foam.Radius = 0.1f; foam.RadiusThickness = 0f;
        foam.StartSpeed = new(0.5f, 0.7f); foam.Drag = 2f;
        foam.StartLifetime = new(0.7f, 1f); foam.StartSize = new(0.04f, 0.07f);
        foam.StartColor = new Color(1f, 1f, 1f, 0.6f);
        foam.SizeOverLifetime = new(1f, 1.8f);
        foam.ColorOverLifetime = FadeOut;
        return root;
    }

    // 15: the shark shop preview (scale 1, menus): a soft glow with a few twinkles; runs while paused.
    private static SceneObject ShopGlow()
    {
        var root = Root("FX_ShopGlow", unscaled: true);
        var glow = BurstLayer(root, "Glow", Soft, 1, additive: true, unscaled: true);
        glow.Shape = ParticleShape.Point; glow.StartSpeed = 0f;
        glow.StartLifetime = 1.2f; glow.StartSize = 2.2f;
        glow.StartColor = new Color(1f, 0.9f, 0.6f, 0.5f);
        glow.SizeOverLifetime = new(0.6f, 1.3f);
        glow.ColorOverLifetime = FadeOut;
        var twinkle = StreamLayer(root, "Twinkles", StarTex, 18f, 1f, 24, unscaled: true);
        twinkle.Shape = ParticleShape.Sphere; twinkle.Radius = 0.8f;
        twinkle.StartSpeed = new(0.1f, 0.3f);
        twinkle.StartLifetime = new(0.5f, 0.9f); twinkle.StartSize = new(0.08f, 0.15f);
        twinkle.StartColor = new(new Color(1f, 0.95f, 0.7f), new Color(0.7f, 0.95f, 1f));
        twinkle.SizeOverLifetime = new(1f, 0f);
        return root;
    }

    // 16: a card bought (scale 1, menus): a flash and a burst of tumbling gold stars.
    private static SceneObject CardStars()
    {
        var root = Root("FX_CardStars", unscaled: true);
        Flash(root, new Color(1f, 0.95f, 0.7f, 0.8f), 1.2f, 0.25f, unscaled: true);
        var stars = BurstLayer(root, "Stars", StarTex, 18, unscaled: true);
        stars.Shape = ParticleShape.Sphere; stars.Radius = 0.1f;
        stars.StartSpeed = new(2f, 3.5f); stars.Drag = 3f; stars.GravityModifier = 0.3f;
        stars.StartLifetime = new(0.6f, 0.9f); stars.StartSize = new(0.2f, 0.35f);
        stars.StartRotation = new(0f, 360f); stars.AngularVelocity = new(-180f, 180f);
        stars.StartColor = new(new Color(1f, 0.8f, 0.2f), new Color(1f, 1f, 0.75f));
        stars.SizeOverLifetime = new(1f, 0.3f);
        return root;
    }

    // ---- building blocks -----------------------------------------------------------------

    // The root emits nothing; it outlives its layers and then removes the whole copy.
    private static SceneObject Root(string name, bool unscaled = false)
    {
        var o = new SceneObject(name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.05f;
        ps.MaxParticles = 1;
        ps.UseUnscaledTime = unscaled;
        ps.StopAction = ParticleStopAction.Destroy;
        return o;
    }

    private static ParticleSystem Layer(SceneObject root, string name, Texture2D texture, bool additive = false, Vector3? euler = null, bool unscaled = false)
    {
        var o = new SceneObject(name, root.Transform);
        if (euler is { } e) o.Transform.LocalRotation = MathX.Euler(e);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.1f;
        ps.Texture = texture;
        ps.Blend = additive ? ParticleBlend.Additive : ParticleBlend.Alpha;
        ps.UseUnscaledTime = unscaled;
        ps.MaxParticles = 16;
        return ps;
    }

    // A layer that throws all its particles at once.
    private static ParticleSystem BurstLayer(SceneObject root, string name, Texture2D texture, int count, bool additive = false, Vector3? euler = null, bool unscaled = false)
    {
        var ps = Layer(root, name, texture, additive, euler, unscaled);
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.MaxParticles = Math.Max(ps.MaxParticles, count);
        return ps;
    }

    // A layer that emits steadily for a while, never holding more than max particles.
    private static ParticleSystem StreamLayer(SceneObject root, string name, Texture2D texture, float rate, float duration, int max, bool additive = false, Vector3? euler = null, bool unscaled = false)
    {
        var ps = Layer(root, name, texture, additive, euler, unscaled);
        ps.RateOverTime = rate;
        ps.Duration = duration;
        ps.MaxParticles = max;
        return ps;
    }

    // One quick glow at the centre, growing as it fades.
    private static void Flash(SceneObject root, Color colour, float size, float life, bool unscaled = false)
    {
        var f = BurstLayer(root, "Flash", Soft, 1, additive: true, unscaled: unscaled);
        f.Shape = ParticleShape.Point; f.StartSpeed = 0f;
        f.StartLifetime = life; f.StartSize = size;
        f.StartColor = colour;
        f.SizeOverLifetime = new(0.6f, 1.5f);
        f.ColorOverLifetime = FadeOut;
    }

    private static void ConfettiLayer(SceneObject root, string name, Color a, Color b, int count, float spread)
    {
        var c = BurstLayer(root, name, Confetti, count, euler: TipUp);
        c.Shape = ParticleShape.Hemisphere; c.Radius = 0.1f;
        c.StartSpeed = new(1.5f * spread, 3f * spread); c.Drag = 1.6f; c.GravityModifier = 0.35f;
        c.StartLifetime = new(1.2f, 1.8f); c.StartSize = new(0.05f, 0.09f);
        c.StartRotation = new(0f, 360f); c.AngularVelocity = new(-400f, 400f);
        c.StartColor = new(a, b);
        c.ColorOverLifetime = new(Color.White, Color.White.WithAlpha(0.3f));
    }

    private static Texture2D MakeBubble()
    {
        const int n = 64;
        var t = new Texture2D(n, n, Color.Clear, "Bubble");
        var c = new Vector2(n / 2f);
        TextureDrawing.FillCircle(t, c, n * 0.42f, Color.White.WithAlpha(0.18f));
        TextureDrawing.DrawCircle(t, c, n * 0.42f, n * 0.07f, Color.White);
        TextureDrawing.FillCircle(t, c + new Vector2(-n * 0.14f, -n * 0.14f), n * 0.09f, Color.White);
        return t;
    }

    private static Texture2D MakeShard()
    {
        const int n = 32;
        var t = new Texture2D(n, n, Color.Clear, "Shard");
        Span<Vector2> sliver = stackalloc Vector2[] { new(n * 0.5f, 1), new(n * 0.62f, n * 0.5f), new(n * 0.5f, n - 1), new(n * 0.4f, n * 0.5f) };
        TextureDrawing.FillPolygon(t, sliver, Color.White);
        return t;
    }

    private static Texture2D MakeConfetti()
    {
        const int n = 16;
        var t = new Texture2D(n, n, Color.Clear, "Confetti");
        TextureDrawing.FillRect(t, 2, 4, n - 4, n - 8, Color.White);
        return t;
    }
}
