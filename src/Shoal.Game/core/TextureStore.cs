namespace Shoal.Game;

/// <summary>Keeps a picture in the persistent key-value store as Base64 PNG text.</summary>
public static class TextureStore
{
}

/// <summary>Interchangeable textures the edible characters pick from.</summary>
public sealed class TextureMapData
{
}
