namespace Shoal.Game;

public static class WordMapExtension
{
    /// <summary>Full name of the progress file.</summary>
    public static string path => Path.Combine(GameFiles.DataDirectory, "GameSaveData.kb");
}
