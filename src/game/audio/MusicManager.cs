using System.Collections;
using Riftball.Engine.Audio;
using Riftball.Engine;

namespace Riftball.Audio;

/// <summary>
/// Plays the background music from a playlist, one long-lived manager for the whole game. Every
/// track fades in and out by its playback position (so the fades sit on the music, not on the
/// frame rate); a change of playlist fades out by game time. The music comes out of the audio
/// source on this object. Scenes bind its operations to buttons; no game code calls them.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>Full music volume, 0..1: the fades go between 0 and this.</summary>
    public float _volume;
    public MusicPlaylist? Playlist;
    public bool Shuffle;
    public RepeatMode Repeat;
    /// <summary>Seconds of every fade; 0 or less: no fades.</summary>
    public float FadeDuration;
    public bool PlayOnAwake;
    public AudioSource? _source;
    /// <summary>Index of the current track in the playlist.</summary>
    public int _counter;

    /// <summary>The manager of this runtime, or null: the one instance, kept in the runtime (several runtimes never share one).</summary>
    public static MusicManager? For(Runtime runtime) => runtime.TryGet<MusicManager>();

    /// <summary>Read: the source's present volume (lower during a fade). Write: the full volume, at once.</summary>
    public float Volume
    {
        get => _source?.volume ?? _volume;
        set
        {
            _volume = value;
            if (_source != null) _source.volume = value;
        }
    }

    public override void Start()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            log.Error("There is already a Music Manager in the scene.");
            Destroy(gameObject);
            return;
        }
        runtime.DontDestroyOnLoad(gameObject);
        runtime.Register(this);

        _source = GetComponent<AudioSource>();
        if (_source == null)
        {
            // The music needs somewhere to come out of; a scene that forgot the source still gets music.
            _source = gameObject.AddComponent<AudioSource>();
        }
        _source.playOnAwake = false;
        _source.outputAudioMixerGroup ??= GameAudio.MusicGroup(runtime);

        if (FadeDuration > 0f) _source.volume = 0f;
        else Volume = _volume;

        if (Playlist == null) return;
        if (Playlist.MusicList.Count > 0) _source.clip = Playlist.MusicList[0];
        else log.Error("There are no music in the list");

        if (PlayOnAwake) Play();
    }

    public override void OnDestroy()
    {
        runtime.Unregister(this);
    }

    /// <summary>Starts the playlist loop at the current track, if there is a playlist.</summary>
    public void Play()
    {
        if (Playlist == null || _source == null) return;
        StartSequence(PlayMusicList());
    }

    /// <summary>Stops every sequence of the manager; with a fade the music fades out by game time, else it stops at once.</summary>
    public void Stop(bool fade)
    {
        StopAllSequences();
        if (_source == null) return;
        if (fade) StartSequence(StopWithFade());
        else _source.Stop();
    }

    /// <summary>Ends the current track; the playlist loop goes on to the next one.</summary>
    public void Next() => _source?.Stop();

    /// <summary>Takes over another playlist from its first track, fading out what plays now.</summary>
    public void ChangePlaylist(MusicPlaylist? list)
    {
        Playlist = list;
        _counter = 0;
        StopAllSequences();
        if (_source == null) return;
        StartSequence(ChangePlaylistE());
    }

    /// <summary>Plays one clip with its fades; other sequences go on.</summary>
    public void PlaySong(AudioClip? song)
    {
        if (_source == null) return;
        StartSequence(PlaySongE(song));
    }

    /// <summary>A track index drawn uniformly from the playlist.</summary>
    public int GetNewTrack() => random.Range(0, Playlist?.MusicList.Count ?? 0);

    private IEnumerator PlayMusicList()
    {
        while (true)
        {
            var list = Playlist?.MusicList;
            if (list == null || list.Count == 0) yield break;
            if (_counter < 0 || _counter >= list.Count) _counter = 0;
            long frameAtStart = time.frameCount;

            yield return PlaySongE(list[_counter]);

            list = Playlist?.MusicList;
            if (list == null || list.Count == 0) yield break;
            int n = list.Count;
            if (Repeat == RepeatMode.Track)
            {
                // the same track again; this wins over shuffle
            }
            else if (Shuffle)
            {
                int draw = GetNewTrack();
                while (draw == _counter && n > 1) draw = GetNewTrack();
                _counter = draw;
            }
            else if (_counter >= n - 1)
            {
                if (Repeat == RepeatMode.Playlist) _counter = 0;
                else yield break;
            }
            else _counter++;

            // A clip that could not play at all must not spin the loop within one frame.
            if (time.frameCount == frameAtStart) yield return null;
        }
    }

    private IEnumerator PlaySongE(AudioClip? clip)
    {
        var source = _source!;
        source.Stop();
        source.clip = clip;
        source.Play();
        StartSequence(FadeIn());
        while (source.isPlaying)
        {
            float length = source.clip?.length ?? 0f;
            if (length - source.time <= FadeDuration)
            {
                yield return StartSequence(FadeOut());
                yield return null;
            }
            else yield return null;
        }
    }

    private IEnumerator FadeIn()
    {
        if (FadeDuration <= 0f) yield break;
        var source = _source!;
        float value = 0f;
        while (source.isPlaying && value < 1f)
        {
            value = Math.Clamp(source.time / FadeDuration, 0f, 1f);
            source.volume = _volume * value;
            yield return null;
        }
        source.volume = _volume;
    }

    private IEnumerator FadeOut()
    {
        if (FadeDuration <= 0f) yield break;
        var source = _source!;
        float start = (source.clip?.length ?? 0f) - FadeDuration;
        float value = 0f;
        while (source.isPlaying && value < 1f)
        {
            value = Math.Clamp((source.time - start) / FadeDuration, 0f, 1f);
            source.volume = _volume * (1f - value);
            yield return null;
        }
        source.volume = 0f;
    }

    private IEnumerator StopWithFade()
    {
        var source = _source!;
        if (FadeDuration <= 0f)
        {
            source.Stop();
            yield break;
        }
        float value = 0f;
        while (true)
        {
            value += time.frameDeltaTime / FadeDuration;
            source.volume = _volume * (1f - Math.Clamp(value, 0f, 1f));
            yield return null;
            if (value >= 1f)
            {
                source.Stop();
                yield break;
            }
        }
    }

    private IEnumerator ChangePlaylistE()
    {
        if (_source!.isPlaying) yield return StopWithFade();
        StartSequence(PlayMusicList());
    }
}
