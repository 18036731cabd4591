using System.Collections.Concurrent;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>One sound of the list: its name, the recipe of its clip, volume and loop flag.</summary>
public sealed record SoundRecipe(string Name, Func<AudioClip> Make, float Volume, bool Loop = false);

/// <summary>
/// The game's sound list and the audio manager built over it. Clips are synthesised in code,
/// once per process, and shared by every world (they are never edited). Music sits below the
/// effects in volume.
/// </summary>
public static class SoundBank
{
    public static readonly IReadOnlyList<SoundRecipe> All = new SoundRecipe[]
    {
        new("AddSharkSound", SoundClips.AddShark, 0.8f),
        new("BG1", SoundClips.Bg1, 0.32f, Loop: true),
        new("BG2", SoundClips.Bg2, 0.26f, Loop: true),
        new("Bird_Kill", SoundClips.BirdKill, 0.75f),
        new("Booster", SoundClips.Booster, 0.75f),
        new("Button_Click", SoundClips.ButtonClick, 0.6f),
        new("CoinsPickUP", SoundClips.CoinPickUp, 0.7f),
        new("Coins_Sound", SoundClips.CoinsCount, 0.6f),
        new("DiamondPickUp", SoundClips.DiamondPickUp, 0.7f),
        new("LevelComplete", SoundClips.LevelComplete, 0.85f),
        new("LevelFail", SoundClips.LevelFail, 0.85f),
        new("Merge_Shark", SoundClips.MergeShark, 0.9f),
        new("Sea_Mine_Blast", SoundClips.SeaMineBlast, 0.9f),
        new("Set1", SoundClips.Set1, 0.85f),
        new("Set2", SoundClips.Set2, 0.85f),
        new("Set3", SoundClips.Set3, 0.85f),
        new("Shark_Bite1", SoundClips.SharkBite, 0.8f),
        new("Shark_Unlock", SoundClips.SharkUnlock, 0.85f),
        new("Woodden_breakingSound", SoundClips.WoodBreaking, 0.8f),
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);

    /// <summary>The clip of a listed sound, made on first request; null for a name not in the list.</summary>
    public static AudioClip? Clip(string name)
    {
        var recipe = Recipe(name);
        if (recipe == null) return null;
        return clips.GetOrAdd(name, _ => new Lazy<AudioClip>(recipe.Make)).Value;
    }

    /// <summary>Makes every clip not made yet, side by side; each recipe stands alone, so the result is the same.</summary>
    public static void Prepare() => Parallel.ForEach(All, s => Clip(s.Name));

    public static SoundRecipe? Recipe(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// The scene's audio manager: one child per sound, named like it, whose source holds the
    /// clip, volume and loop; the list entries leave their source to be bound at first play.
    /// </summary>
    public static AudioManager BuildAudioManager(World world, string name = "AudioManager")
    {
        Prepare();
        var root = new SceneObject(name);
        var sounds = new AudioManager.Sound[All.Count];
        for (int i = 0; i < All.Count; i++)
        {
            var recipe = All[i];
            var clip = Clip(recipe.Name)!;
            var child = new SceneObject(recipe.Name, root.Transform);
            var source = child.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = recipe.Volume;
            source.Loop = recipe.Loop;
            sounds[i] = new AudioManager.Sound(recipe.Name, clip, recipe.Volume, recipe.Loop);
        }
        var manager = root.AddComponent<AudioManager>();
        manager.fxSounds = sounds;
        manager._mixer = AudioSystem.Of(world).Mixer;
        return manager;
    }
}
