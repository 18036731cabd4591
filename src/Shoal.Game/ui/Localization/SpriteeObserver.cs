using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// A picture in the 3D scene that follows the chosen language (one per language, in header order).
/// The engine has no sprite renderer, so <see cref="targetImg"/> is a mesh renderer, normally a
/// textured quad: the sprite's texture goes into its own material's "_BaseMap", and the texture
/// scale and offset select the sprite's rectangle when it is a part of a sheet.
/// </summary>
public class SpriteeObserver : Observer
{
    public MeshRenderer? targetImg;
    public Sprite[] sourceSprites = Array.Empty<Sprite>();

    public override void OnLanguageChanged(string value)
    {
        targetImg ??= GetComponent<MeshRenderer>();
        if (targetImg == null || sourceSprites.Length == 0) return;
        var sprite = sourceSprites[LanguageHandler.DisplayedLanguageIndex(sourceSprites.Length)];
        // The renderer's own copy: a shared material would change every quad that uses it.
        var material = targetImg.material;
        if (sprite == null || material == null) return;
        material.SetTexture(Material.BaseMap, sprite.Texture);
        var (min, max) = sprite.UV;
        material.TextureScale = max - min;
        material.TextureOffset = min;
    }
}
