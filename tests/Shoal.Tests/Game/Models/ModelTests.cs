/*
 * Builds placed objects, finale sets and a showcase level, and inspects the resulting scene tree
 * for part names, hidden props, loose pieces, mesh sharing and triangle counts. Most tests pass
 * JSON entries to a HazardFixture, which turns them into a level, and then look below its
 * LevelRoot. The finale test instantiates its templates in a bare GameHost instead, and the
 * showcase test only parses a file from the source tree. Game components look parts up by name, so
 * a renamed part should fail here first.
 */
using Shoal.Tests.Game.Core;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Obstacles;
using Xunit;

namespace Shoal.Tests.Game.Models;

/// <summary>
/// Every placed kind builds with the parts its component looks up, and stays cheap: the
/// software renderer pays per triangle, so a runaway mesh is a bug.
/// </summary>
[Collection("Game")]
public class ModelTests
{
    private static HazardFixture Level(params string[] objects) => new(objects);

    /// <summary>
    /// Inactive objects are counted too, because props and broken pieces start hidden but are drawn
    /// later. A renderer without a mesh adds 0.
    /// </summary>
    private static int Triangles(SceneObject root)
        => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh?.TriangleCount ?? 0);

    [Theory]
    // kind json, triangle bound of the whole placed object, hidden props and broken pieces included
    [InlineData("{\"kind\":\"seaMine\",\"offsets\":[0,3]}", 900)]
    [InlineData("{\"kind\":\"horizontalBlade\"}", 450)]
    [InlineData("{\"kind\":\"roundBlade\"}", 160)]
    [InlineData("{\"kind\":\"verticalBlade\"}", 220)]
    [InlineData("{\"kind\":\"woodenWall\"}", 900)]
    [InlineData("{\"kind\":\"endWall\"}", 1600)]
    [InlineData("{\"kind\":\"fatMan\",\"animType\":\"boat\"}", 1000)]
    [InlineData("{\"kind\":\"female2\",\"animType\":\"Tube\"}", 1000)]
    [InlineData("{\"kind\":\"suboDiver\"}", 1100)]
    [InlineData("{\"kind\":\"duck\"}", 450)]
    [InlineData("{\"kind\":\"coin\"}", 140)]
    [InlineData("{\"kind\":\"diamond\"}", 50)]
    [InlineData("{\"kind\":\"fish\"}", 300)]
    [InlineData("{\"kind\":\"gate\",\"gateType\":\"add10Booster\"}", 60)]
    public void Each_kind_stays_within_its_triangle_budget(string entry, int bound)
    {
        // Inserts before the closing brace, so {"kind":"duck"} becomes
        // {"kind":"duck","position":[0,0,20],"name":"Placed"}. The fixed name is what FindDeep
        // looks for on the next line.
        using var f = Level(entry.Insert(entry.Length - 1, ",\"position\":[0,0,20],\"name\":\"Placed\""));
        int tris = Triangles(f.LevelRoot.Transform.FindDeep("Placed")!.gameObject);
        // The lower bound catches a kind that was built with no mesh or next to none, which an
        // upper bound alone would let through.
        Assert.InRange(tris, 12, bound);
    }

    [Theory]
    [InlineData("fatMan")]
    [InlineData("fateFemale")]
    [InlineData("female2")]
    [InlineData("mayaMesh")]
    [InlineData("suboDiver")]
    public void A_person_has_the_posed_parts_and_every_prop_hidden(string kind)
    {
        using var f = Level($"{{\"kind\":\"{kind}\",\"position\":[0,0,20],\"animType\":\"sBoat\"}}");
        var c = f.All<EatingObstaclesBase>().Single();
        var model = c.transform.GetChild(0);
        Assert.Equal("Model", model.gameObject.name);
        var body = model.Find("Body")!;
        foreach (var part in new[] { "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            Assert.NotNull(body.Find(part));
        // Three single props and the boat array must add up to 5, so boat has to hold two objects.
        var props = new[] { c.tube, c.jet, c.surfer }.Concat(c.boat).ToArray();
        Assert.Equal(5, props.Length);
        Assert.All(props, p => Assert.Same(model, p!.transform.Parent));
        // Even with an animType given in the entry, the props are still hidden straight after the
        // level is built.
        Assert.All(props, p => Assert.False(p!.ActiveSelf));
        // Same and not Equal: the component must hold the very renderer that sits on the torso, or
        // changes made through it would not show on the body.
        Assert.Same(body.Find("Torso")!.gameObject.GetComponent<SkinnedMeshRenderer>(), c.skinnedMeshRenderer);
    }

    [Fact]
    public void A_duck_has_a_body_and_a_nodding_head()
    {
        using var f = Level("{\"kind\":\"duck\",\"position\":[0,0,20]}");
        var model = f.All<Duck>().Single().transform.GetChild(0);
        Assert.Equal("Model", model.gameObject.name);
        Assert.NotNull(model.Find("DuckBody")?.gameObject.GetComponent<MeshRenderer>());
        // The head's mesh sits on a child of Head, so turning Head carries the mesh with it.
        Assert.NotNull(model.Find("Head")?.Find("Mesh")?.gameObject.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// The counts are written as products of the piece grid: 8 * 2 = 16 for the wooden wall and 12
    /// * 3 = 36 for the end wall.
    /// </summary>
    [Theory]
    [InlineData("woodenWall", 8 * 2)]
    [InlineData("endWall", 12 * 3)]
    public void A_wall_bursts_into_loose_pieces(string kind, int pieces)
    {
        using var f = Level($"{{\"kind\":\"{kind}\",\"position\":[0,0,20]}}");
        var wall = f.All<IdleObstaclsBase>().Single();
        var broken = wall.brokenModle!;
        Assert.Equal("BrokenModle", broken.name);
        // The broken model stays inactive until the wall is hit, which is why the search for its
        // bodies has to include inactive objects.
        Assert.False(broken.ActiveSelf);
        var bodies = broken.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.Equal(pieces, bodies.Count);
        Assert.All(bodies, b => Assert.NotNull(b.gameObject.GetComponent<MeshRenderer>()?.Mesh));
    }

    [Fact]
    public void Shared_meshes_are_built_once()
    {
        using var f = Level(
            "{\"kind\":\"fatMan\",\"position\":[-2,0,20]}", "{\"kind\":\"fatMan\",\"position\":[2,0,20]}",
            "{\"kind\":\"coin\",\"position\":[0,0,30]}", "{\"kind\":\"coin\",\"position\":[0,0,33]}");
        // Groups the renderers by mesh name and counts the different mesh instances under each
        // name. Two fatMen that share one head mesh give 1 for "FatManHead"; a head built
        // separately for each would give 2.
        var meshes = f.LevelRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Mesh != null).GroupBy(r => r.Mesh!.Name).ToDictionary(g => g.Key, g => g.Select(r => r.Mesh).Distinct().Count());
        Assert.Equal(1, meshes["Coin"]);
        Assert.Equal(1, meshes["SwimRing"]);
        Assert.Equal(1, meshes["FatManHead"]);
    }

    [Fact]
    public void Each_finale_set_stays_within_its_triangle_budget()
    {
        using var host = new GameHost(seed: 3);
        // Templates create scene objects, which go into the current world, so this host's world
        // has to be current before the loop.
        host.World.MakeCurrent();
        foreach (var template in FinaleSets.Templates(host.World.Resources))
        {
            var set = template!.Instantiate();
            Assert.InRange(Triangles(set), 200, 6000);
        }
    }

    /// <summary>
    /// ModelRow.json puts every kind in rows in front of the intro camera, for screenshots:
    /// <c>ShoalRush --level tests/Shoal.Tests/Game/Models/ModelRow.json --screenshot m.png --at 6</c>.
    /// </summary>
    [Fact]
    public void The_showcase_level_stays_loadable()
    {
        // The JSON is read from the source tree and not from the build output, so this climbs from
        // the test binaries to the directory that holds the solution file. If none is found, dir
        // ends as null and the assert below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ShoalRush.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        using var watch = new WarningWatch(new World());
        // The kinds are registered before the parse, in the same order as HazardFixture does it.
        ShoalGame.RegisterKinds();
        var def = LevelLoader.Parse("ModelRow.json", File.ReadAllText(Path.Combine(dir!.FullName, "tests/Shoal.Tests/Game/Models/ModelRow.json")));
        Assert.NotEmpty(def.objects);
    }
}
