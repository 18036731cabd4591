using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>The level template names in play order; "Levels/" + name is the template's path.</summary>
public sealed class LevelContainerData
{
    public List<string> levelContainerss = new();
}

/// <summary>The shark catalogue: pack templates by shark ID and their shop display models.</summary>
public sealed class SharkData
{
    public List<Template> allSharksGroupPF = new();
    public List<Template> allSharksUIPF = new();
}

/// <summary>The level themes (scenery sets) by index.</summary>
public sealed class ThemeData
{
    public Template[] themes = Array.Empty<Template>();
}
