/*
 * Checks that a renderer can be recoloured without touching a material it shares, and that the
 * draw list follows a renderer's state. Scene objects are built without naming a world, so the
 * World must be created first for them to join it. The draw list is then read through
 * RenderWorld.Of.
 */
using Shoal.Platform;

namespace Shoal.Tests.Platform.Looks;

public class MaterialTests
{
    [Fact]
    public void Per_renderer_copy_leaves_the_shared_material_alone()
    {
        var world = new World();
        var shared = new Material(Color.White, ShaderKind.TransparentLit, "Gate");
        var tex = new Texture2D(4, 4, Color.Blue);
        var a = new SceneObject("a").AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(1, 1), shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(1, 1), shared);

        // Reading material gives this renderer its own copy, and the second write below must land
        // on that same copy.
        a.material!.SetColor("_BaseColor", Color.White.WithAlpha(0.1f));
        a.material!.SetTexture("_BaseMap", tex);

        Assert.Equal(Color.White, shared.GetColor("_BaseColor"));
        Assert.Null(shared.GetTexture("_BaseMap"));
        Assert.Same(shared, b.DrawMaterial);
        Assert.NotSame(shared, a.DrawMaterial);
        Assert.Equal(0.1f, a.DrawMaterial!.color.a, 4);
        Assert.Same(tex, a.DrawMaterial.mainTexture);
        Assert.Same(a.material, a.material); // one copy, not one per access
        Assert.Equal(2, RenderWorld.Of(world).Renderers.Count);
    }

    [Fact]
    public void Renderers_switched_off_or_destroyed_leave_the_draw_list()
    {
        var world = new World();
        var o = new SceneObject("r");
        var r = o.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(System.Numerics.Vector3.One), new Material());
        var list = RenderWorld.Of(world).Renderers;
        r.Enabled = false;
        // Switching off takes effect at once, with no step in between.
        Assert.Equal(0, list.Count);
        r.Enabled = true;
        o.SetActive(false);
        Assert.Equal(0, list.Count);
        o.SetActive(true);
        Assert.Equal(1, list.Count);
        SceneObject.Destroy(o);
        // Destroy is completed by a step, so the list is read after one.
        world.Step(1 / 60f);
        Assert.Equal(0, list.Count);
    }
}
