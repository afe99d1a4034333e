using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The services' authored objects: the sound player with the game's synthesized clips.</summary>
static class ServicesContent
{
    public const string SoundManagerTemplate = "SoundManager";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.AddTemplates(5, "services", RegisterTemplates);
        // The scenes a run plays in get one; it survives loads and later copies remove themselves.
        // (The splash scene stays empty of content so that it moves straight on.)
        foreach (var scene in new[] { SceneContent.Battle, SceneContent.Shop })
            SceneContent.Add(scene, 5, "sound", () => Templates.Get(SoundManagerTemplate).Instantiate());
    }

    static void RegisterTemplates() => Templates.Register(SoundManagerTemplate, BuildSoundManager);

    static List<SoundManager.Config> s_Clips;

    /// <summary>Which clip each sound binding plays.</summary>
    internal static List<SoundManager.Config> SoundClips() => s_Clips ??= new List<SoundManager.Config>
    {
        new() { sound = Bindings.Sounds.BlobPick, audioClip = SoundSynth.Pop() },
        new() { sound = Bindings.Sounds.VoxelSplash, audioClip = SoundSynth.Splash() },
        new() { sound = Bindings.Sounds.Shot, audioClip = SoundSynth.Shot() },
        new() { sound = Bindings.Sounds.StationBreak, audioClip = SoundSynth.Thud() },
        new() { sound = Bindings.Sounds.Win, audioClip = SoundSynth.Fanfare() },
        new() { sound = Bindings.Sounds.Lose, audioClip = SoundSynth.LowTone() },
        new() { sound = Bindings.Sounds.Click, audioClip = SoundSynth.Click() },
    };

    static GameObject BuildSoundManager()
    {
        var go = new GameObject("SoundManager");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = go.AddComponent<SoundManager>();
        sound.audioConfiguration = new List<SoundManager.Config>(SoundClips());
        return go;
    }
}
