using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// A level file from outside the level list, registered as one more template and played in
/// place of the list. It is checked exactly as the shipped levels are.
/// </summary>
public static class ExtraLevel
{
    public const long MaxFileBytes = LevelLoader.MaxFileBytes;

    /// <summary>Reads, checks and registers the file; the game then builds only this level. Throws <see cref="LevelFormatException"/> with one line.</summary>
    public static string Load(World world, string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new LevelFormatException($"{path}: no such file");
        if (info.Length > MaxFileBytes) throw new LevelFormatException($"{path}: larger than {MaxFileBytes >> 20} MB, not a level file");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelFormatException($"{path}: cannot be read: {e.Message}"); }
        return Register(world, path, text);
    }

    public static string Register(World world, string file, string text) => RegisterAll(world, new[] { (file, text) })[0];

    /// <summary>Several files, played in the order given in place of the list.</summary>
    public static List<string> RegisterAll(World world, IEnumerable<(string File, string Text)> files)
    {
        ShoalGame.RegisterKinds();
        var names = new List<string>();
        foreach (var (file, text) in files)
        {
            var def = LevelLoader.Read(file, text);
            var name = TemplateName(file);
            def.Name = name;
            world.Resources.Register("Levels/" + name, () => LevelTemplates.Build(def));
            names.Add(name);
        }
        ShoalGame.UseLevelList(world, names);
        return names;
    }

    /// <summary>A template name from the file name, kept to the characters level names may use.</summary>
    public static string TemplateName(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file);
        var safe = new string(stem.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-').Take(48).ToArray());
        return "Extra_" + (safe.Length == 0 ? "Level" : safe);
    }
}
