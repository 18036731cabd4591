/*
 * Checks that a SpriteeObserver puts the current language's sprite on a 3D quad without changing
 * the material it shares with other quads. The constructor boots a two-language world up to an
 * empty game scene, with English stored as the choice. The test then gives two quads one material,
 * attaches the observer to the first, and switches to Spanish.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Localization;

[Collection("Game")]
public sealed class SpriteeObserverTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shoal-sprite-" + Guid.NewGuid().ToString("N"));
    private readonly World world;

    public SpriteeObserverTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "content", "Languages"));
        File.WriteAllText(Path.Combine(dir, "content", global::Shoal.Game.UI.Localization.TextReader.DefaultFileName), "KEY\tENGLISH\tSPANISH\nYes\tYes\tSí\n");
        Prefs.Use(new KeyValueStore(Path.Combine(dir, "prefs.json")));
        // This class does not set the UI culture, so the stored index is what makes English the
        // start on any machine.
        Prefs.SetInt("LanguageIndex", 0);
        world = new World { RethrowExceptions = true };
        world.Resources.ContentRoot = Path.Combine(dir, "content");
        world.Scenes.AddToBuild("Startup", _ => LanguageHandler.CreatePersistent());
        world.Scenes.AddToBuild("Game", _ => { });
        world.Scenes.LoadImmediately(0);
        world.Step(1 / 60f);
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_quad_shows_the_sprite_of_the_current_language_on_its_own_material()
    {
        var shared = new Material(ShaderKind.Unlit);
        var sheet = new Texture2D(4, 2, name: "sheet");
        // English is the whole of its own picture; Spanish is the right half of a sheet.
        var english = new Sprite(new Texture2D(2, 2, name: "en"));
        // The rectangle starts at x 2 and is 2 wide on a sheet 4 wide, so the sprite needs a
        // shifted texture window and not just another texture.
        var spanish = new Sprite(sheet, new PixelRect(2, 0, 2, 2));
        MeshRenderer quad, other;
        using (world.Building())
        {
            var sign = new SceneObject("Sign");
            quad = sign.AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(1, 1), shared);
            var pictures = sign.AddComponent<SpriteeObserver>();
            pictures.sourceSprites = new[] { english, spanish };
            other = new SceneObject("Other").AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(1, 1), shared);
        }
        world.Step(1 / 60f);
        Assert.Same(english.Texture, quad.material!.GetTexture(Material.BaseMap));

        LanguageHandler.Instance!.SetLanguageIndex(1);

        var m = quad.material!;
        Assert.Same(sheet, m.GetTexture(Material.BaseMap));
        // The scale is the sprite's share of the sheet, 2/4 = 0.5 across and 2/2 = 1 down. The
        // offset is where it starts, 2/4 = 0.5 and 0.
        Assert.Equal((new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0.5f, 0)), (m.TextureScale, m.TextureOffset));
        // The shared material (and so every other quad) is untouched.
        Assert.Null(shared.GetTexture(Material.BaseMap));
        Assert.Null(other.sharedMaterial!.GetTexture(Material.BaseMap));
    }
}
