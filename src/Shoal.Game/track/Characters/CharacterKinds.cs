/*
 * Turns level-file entries for the prey into scene objects. Register ties kind names to builders,
 * and entries of the person and diver kinds also go through a shared Validate. A builder puts the
 * model under the object, adds an Animator with its driver, then the character component, and
 * fills the fields that the component's SetUp reads later. The person and diver builders share
 * Common for level values and Dress for model parts, while the duck needs neither. Number checks
 * come from HazardKinds, whose Register calls this one.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>The level-file kinds of the prey: four swimmer builds, the diver and the duck.</summary>
public static class CharacterKinds
{
    private static readonly string[] PersonFields = { "animType", "pointsValues", "rot", "time", "isFrontAndBack" };
    private static readonly string[] DiverFields = { "animType", "pointsValues", "rot", "time", "startMovementPoint" };

    public static void Register()
    {
        LevelObjectKinds.Register("fatMan", PersonFields, (e, o) => BuildPerson<FatMan>(e, o, HazardsAndPreyModels.FatManLook), Validate);
        LevelObjectKinds.Register("fateFemale", PersonFields, (e, o) => BuildPerson<FateFemale>(e, o, HazardsAndPreyModels.FateFemaleLook), Validate);
        LevelObjectKinds.Register("female2", PersonFields, (e, o) => BuildPerson<Female2>(e, o, HazardsAndPreyModels.Female2Look), Validate);
        LevelObjectKinds.Register("mayaMesh", PersonFields, (e, o) => BuildPerson<Maya_Mesh>(e, o, HazardsAndPreyModels.MayaLook), Validate);
        LevelObjectKinds.Register("suboDiver", DiverFields, BuildDiver, Validate);
        LevelObjectKinds.Register("duck", Array.Empty<string>(), BuildDuck);
    }

    /// <summary>
    /// Reads the fields for their checks and drops the results, so the fallbacks here never reach a
    /// character; Common and the builders supply those.
    /// </summary>
    private static void Validate(LevelObjectEntry e)
    {
        e.Enum("animType", AnimType.Swiming1);
        HazardKinds.Pair(e, "pointsValues", Vector2.Zero);
        HazardKinds.Positive(e, "time", 2f);
        e.Vector3("rot", Vector3.Zero);
        e.Bool("isFrontAndBack", false);
        e.Float("startMovementPoint", 0f);
    }

    /// <summary>
    /// The time read here becomes the tween duration of a patrol leg or of the diver's swim, hence
    /// the above-zero check in Validate.
    /// </summary>
    private static void Common(EatingObstaclesBase c, LevelObjectEntry e)
    {
        c.animType = e.Enum("animType", AnimType.Swiming1);
        c.pointsValues = HazardKinds.Pair(e, "pointsValues", Vector2.Zero);
        c.rot = e.Vector3("rot", Vector3.Zero);
        c.time = e.Float("time", 2f);
    }

    /// <summary>
    /// Needs at least one texture, since index 0 is read unguarded. The props are just handed over
    /// here; SetStartAnim later activates the one that matches animType.
    /// </summary>
    private static void Dress(EatingObstaclesBase c, PersonModel p, TextureMapData textures)
    {
        c.skinnedMeshRenderer = p.Torso;
        c.textureMapData = textures;
        // The first texture until (or unless) the kind picks one at random.
        p.Torso.sharedMaterial?.SetTexture(Material.BaseMap, textures.textures[0]);
        c.tube = p.Tube; c.jet = p.Jet; c.surfer = p.Surfer; c.boat = p.Boat;
    }

    private static BoxCollider Trigger(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.2f, 0);
        box.Size = size;
        return box;
    }

    private static void BuildPerson<T>(LevelObjectEntry e, SceneObject o, PersonLook look) where T : PatrollingCharacter, new()
    {
        var p = HazardsAndPreyModels.Person(o.Transform, look);
        var anim = o.AddComponent<Animator>();
        anim.Driver = new PersonAnimation();
        var c = o.AddComponent<T>();
        Common(c, e);
        c.isFrontAndBack = e.Bool("isFrontAndBack", false);
        c.animator = anim;
        Dress(c, p, HazardsAndPreyModels.SwimsuitTextures());
        // Riders take up their craft's length.
        bool craft = c.animType is AnimType.jet or AnimType.boat or AnimType.Surfer;
        // The craft box is longer in Z, 2.8 against 1.6. Tube and sBoat keep the swimmer's box.
        c.triggerCollider = Trigger(o, craft ? new Vector3(1.6f, 2f, 2.8f) : new Vector3(1.4f, 2f, 1.6f));
    }

    /// <summary>
    /// Gives the diver two colliders. The first shark contact switches the zone off and starts the
    /// flight; a contact during the flight switches the body trigger off and the diver is eaten.
    /// </summary>
    private static void BuildDiver(LevelObjectEntry e, SceneObject o)
    {
        var p = HazardsAndPreyModels.Person(o.Transform, HazardsAndPreyModels.DiverLook, diver: true);
        var anim = o.AddComponent<Animator>();
        anim.Driver = new DiverAnimation();
        var c = o.AddComponent<SuboDiver>();
        Common(c, e);
        // Local Z of the warning zone, applied by SuboDiver.SetUp. At -12 the 4-deep zone spans Z
        // -14 to -10, ahead of the body box.
        c.startMovementPoint = e.Float("startMovementPoint", -12f);
        c.animator = anim;
        Dress(c, p, HazardsAndPreyModels.WetsuitTextures());
        c.triggerCollider = Trigger(o, new Vector3(1.4f, 1.6f, 2.2f));
        var zone = o.AddComponent<BoxCollider>();
        zone.Size = new Vector3(14f, 4f, 4f);
        c.boxCollider = zone;
    }

    /// <summary>
    /// Reads nothing from the entry, which is why the kind is registered with no fields and no
    /// validator.
    /// </summary>
    private static void BuildDuck(LevelObjectEntry e, SceneObject o)
    {
        HazardsAndPreyModels.Duck(o.Transform);
        var anim = o.AddComponent<Animator>();
        anim.Driver = new DuckAnimation();
        var c = o.AddComponent<Duck>();
        c.animator = anim;
        c.triggerCollider = Trigger(o, new Vector3(1.4f, 1.6f, 1.8f));
    }
}
