using Riftball.Engine.Audio;
using Riftball.Engine;

namespace Riftball.Audio;

/// <summary>
/// The game's audio set-up: its mixer (master, music and effects, each an exposed volume in
/// decibels), its sounds in the runtime's assets, and helpers for scenes to put the music
/// manager and their playlist in place.
/// </summary>
public static class GameAudio
{
    public const string MixerName = "GameMixer";
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string MusicGroupName = "Music";
    public const string EffectsGroupName = "Effects";

    /// <summary>Full music volume: under the effects, so jumps and pickups read over it.</summary>
    public const float DefaultMusicVolume = 0.55f;
    public const float DefaultFadeDuration = 2f;

    /// <summary>
    /// Registers the mixer and every sound, routes sources without a group of their own to the
    /// effects, and starts making the sounds on a worker thread so they are ready before they are
    /// needed (the first frame does not wait for them).
    /// </summary>
    public static GameSounds Install(Runtime runtime, string? contentFolder = null, bool warmUp = true)
    {
        var mixer = new AudioMixer(MixerName, MasterVolume);
        mixer.AddGroup(MusicGroupName, MusicVolume);
        var effects = mixer.AddGroup(EffectsGroupName, EffectsVolume);
        // Content names the groups "GameMixer/Music" and "GameMixer/Effects".
        runtime.assets.Add(MixerName, mixer);
        runtime.audio.defaultOutputGroup = effects;

        var sounds = new GameSounds(contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"), runtime.log);
        sounds.Register(runtime.assets);
        runtime.assets.Add(nameof(GameSounds), sounds);
        if (warmUp) sounds.StartWarmUp();
        return sounds;
    }

    public static AudioMixer? Mixer(Runtime runtime) => runtime.assets.TryGet<AudioMixer>(MixerName);

    public static AudioMixerGroup? MusicGroup(Runtime runtime) => Mixer(runtime)?.FindGroup(MusicGroupName);

    public static AudioMixerGroup? EffectsGroup(Runtime runtime) => Mixer(runtime)?.FindGroup(EffectsGroupName);

    public static AudioClip? Clip(Runtime runtime, string name) => runtime.assets.TryGet<AudioClip>(name);

    /// <summary>
    /// The music manager of this runtime, made (with its audio source, surviving scene loads) if
    /// there is none yet; the configuration applies only to a new one. Call it while building a
    /// scene, before the scene's playlist, so the first scene's playlist plays on the manager's first frame.
    /// </summary>
    public static MusicManager EnsureMusicManager(Runtime runtime, MusicPlaylist? firstPlaylist = null,
        float volume = DefaultMusicVolume, float fadeDuration = DefaultFadeDuration, RepeatMode repeat = RepeatMode.Playlist, bool shuffle = false)
    {
        var live = MusicManager.For(runtime);
        if (live != null) return live;
        // A manager made earlier in this very build has not had its first frame yet.
        var pending = runtime.FindFirst<MusicManager>();
        if (pending != null) return pending;
        var go = runtime.CreateObject("MusicManager");
        var source = go.AddComponent<AudioSource>();
        source.loop = false;
        source.outputAudioMixerGroup = MusicGroup(runtime);
        var manager = go.AddComponent<MusicManager>();
        manager._volume = volume;
        manager.FadeDuration = fadeDuration;
        manager.Repeat = repeat;
        manager.Shuffle = shuffle;
        manager.PlayOnAwake = true;
        manager.Playlist = firstPlaylist;
        return manager;
    }

    /// <summary>A scene's playlist of the named clips (unknown names are logged and left out).</summary>
    public static MusicPlaylist AddPlaylist(Runtime runtime, string objectName, params string[] clipNames)
    {
        // Fields first, activation after: the playlist hands itself over in its Awake.
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject(objectName);
            var playlist = go.AddComponent<MusicPlaylist>();
            foreach (var name in clipNames)
            {
                var clip = Clip(runtime, name);
                if (clip == null) runtime.log.Warn($"playlist {objectName}: there is no music named {name}");
                else playlist.MusicList.Add(clip);
            }
            return playlist;
        }
    }

    public const string MenuPlaylist = "MenuMusic";
    public const string RunPlaylist = "RunMusic";
    public const string ChallengePlaylist = "ChallengeMusic";

    /// <summary>Each mode's playlist and track; Challenge keeps the challenge track.</summary>
    public static (string playlist, string track)? ModeMusic(string sceneName) => sceneName switch
    {
        "Challenge" => (ChallengePlaylist, SoundNames.MusicChallenge),
        "Climbing" => ("ClimbingMusic", SoundNames.MusicClimbing),
        "Slalom" => ("SlalomMusic", SoundNames.MusicSlalom),
        "SkyJump" => ("SkyJumpMusic", SoundNames.MusicSkyJump),
        "Slide" => ("SlideMusic", SoundNames.MusicSlide),
        "Fly" => ("FlyMusic", SoundNames.MusicFly),
        _ => null,
    };

    /// <summary>
    /// The music of a game scene by its name: the menus share the menu track, the endless run has
    /// its own, and each of the six mode scenes has its own (<see cref="ModeMusic"/>). Null for a scene without music.
    /// </summary>
    public static MusicPlaylist? SetUpMusicFor(Runtime runtime, string sceneName) => sceneName switch
    {
        "MainMenu" or "GameModesScene" or "ScoreScene" => SetUpSceneMusic(runtime, MenuPlaylist, SoundNames.MusicMenu),
        "GameScene" => SetUpSceneMusic(runtime, RunPlaylist, SoundNames.MusicRun),
        _ => ModeMusic(sceneName) is { } mode ? SetUpSceneMusic(runtime, mode.playlist, mode.track) : null,
    };

    /// <summary>
    /// Puts a scene's music in place: the manager (made in the first scene, playing this playlist)
    /// and the scene's playlist, which takes over from the playlist of the scene before. When the
    /// running playlist already has this name, it is kept and the music is not restarted.
    /// </summary>
    public static MusicPlaylist SetUpSceneMusic(Runtime runtime, string playlistName, params string[] clipNames)
    {
        // Going between scenes that share a playlist (the menus), the music just goes on.
        var running = MusicManager.For(runtime)?.Playlist;
        if (running != null && !running.destroyed && running.gameObject.name == playlistName) return running;
        using (runtime.BeginBuild())
        {
            var playlist = AddPlaylist(runtime, playlistName, clipNames);
            EnsureMusicManager(runtime, playlist);
            return playlist;
        }
    }
}
