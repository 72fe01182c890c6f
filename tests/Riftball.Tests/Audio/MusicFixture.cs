/*
 * Drives a MusicManager and its AudioSource frame by frame on silent clips, so tests can check
 * which track starts when. The constructor puts both on one object in a seeded test runtime. Run
 * and RunUntil repeat Step, which advances the runtime and compares the source with the previous
 * frame to fill the started list. Tests must therefore advance time through these methods, or
 * starts go unrecorded.
 */
using Riftball.Audio;
using Riftball.Engine.Audio;

namespace Riftball.Tests.Audio;

/// <summary>
/// A music manager on the real (silent) clip clock: clips of silence of chosen lengths, frames of
/// 1/60 s, and a recorder of which clip started when.
/// </summary>
internal sealed class MusicFixture
{
    public const float Frame = 1f / 60f;
    public readonly Runtime runtime = Runtime.CreateForTests(seed: 7);
    public readonly MusicManager manager;
    public readonly AudioSource source;
    public readonly List<string> started = new();
    private float _lastTime;
    private AudioClip? _lastClip;
    private bool _lastPlaying;

    public MusicFixture(float[] clipSeconds, float fadeDuration = 0f, RepeatMode repeat = RepeatMode.Playlist,
        bool shuffle = false, bool playOnAwake = true, float volume = 0.8f, bool withPlaylist = true)
    {
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject("MusicManager");
            source = go.AddComponent<AudioSource>();
            manager = go.AddComponent<MusicManager>();
            manager._volume = volume;
            manager.FadeDuration = fadeDuration;
            manager.Repeat = repeat;
            manager.Shuffle = shuffle;
            manager.PlayOnAwake = playOnAwake;
            if (withPlaylist) manager.Playlist = Playlist("Playlist", clipSeconds);
        }
    }

    public MusicPlaylist Playlist(string objectName, float[] clipSeconds, string clipPrefix = "")
    {
        using (runtime.BeginBuild())
        {
            var list = runtime.CreateObject(objectName).AddComponent<MusicPlaylist>();
            for (int i = 0; i < clipSeconds.Length; i++) list.MusicList.Add(Clip(clipPrefix + i, clipSeconds[i]));
            return list;
        }
    }

    /// <summary>
    /// Mono at 1000 Hz, one sample per millisecond: 0.25 s becomes 250 samples.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);

    /// <summary>One frame, noting a clip that started (a new play begins near position 0).</summary>
    public void Step()
    {
        runtime.Frame(Frame);
        bool playing = source.isPlaying;
        // The last test catches a track that follows itself with no silent frame between: the clip
        // is the same, but the position falls, say from 0.49 to 0.01.
        bool restarted = playing && (!_lastPlaying || source.clip != _lastClip || source.time < _lastTime);
        if (restarted) started.Add(source.clip!.name);
        _lastPlaying = playing;
        _lastClip = source.clip;
        _lastTime = source.time;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds = 600f)
    {
        // The condition is tested before each step, so one that already holds costs no frame. A
        // limit of 0.1 s allows six steps.
        for (int i = 0; i < maxSeconds / Frame && !condition(); i++) Step();
        Assert.True(condition(), "the condition did not come true in time");
    }
}
