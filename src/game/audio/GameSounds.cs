using System.Diagnostics;
using Riftball.Audio.Synthesis;
using Riftball.Engine.Audio;
using Riftball.Engine;

namespace Riftball.Audio;

/// <summary>
/// Every sound and music track of the game, made on first use or ahead of need on a worker
/// thread. Synthesis is pure arithmetic on fresh arrays and each clip is published through a
/// <see cref="Lazy{T}"/>, so the game thread either finds a clip ready, waits for the one the
/// worker is finishing, or makes it itself; nothing else is shared between the threads.
/// </summary>
public sealed class GameSounds
{
    private sealed class Entry
    {
        public required string name;
        public required int sampleRate;
        /// <summary>Known ahead for music, so its clip exists (deferred) before its samples do.</summary>
        public required int knownFrames;
        public required Lazy<float[]> generated;
        public Lazy<AudioClip> clip = null!;
        public double milliseconds;
        public bool fromFile;
        /// <summary>Made only when first asked for (a mode's track): not part of the warm-up.</summary>
        public bool onDemand;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly string? _soundsFolder;
    private readonly Log _log;
    private Task? _warmUp;

    /// <summary>Made in the order the game first needs them: the menu's click and music first.</summary>
    private static readonly (string name, Func<float[]> generate, int rate, int frames)[] Recipes =
    {
        (SoundNames.ButtonClick, SoundEffects.ButtonClick, SoundEffects.SampleRate, 0),
        Music(MusicComposer.Menu),
        (SoundNames.PortalOpen, SoundEffects.PortalOpen, SoundEffects.SampleRate, 0),
        (SoundNames.PortalClose, SoundEffects.PortalClose, SoundEffects.SampleRate, 0),
        (SoundNames.Jump, SoundEffects.Jump, SoundEffects.SampleRate, 0),
        (SoundNames.Knock, SoundEffects.Knock, SoundEffects.SampleRate, 0),
        (SoundNames.ExitPortal, SoundEffects.ExitPortal, SoundEffects.SampleRate, 0),
        (SoundNames.Diamond, SoundEffects.Diamond, SoundEffects.SampleRate, 0),
        (SoundNames.Death, SoundEffects.Death, SoundEffects.SampleRate, 0),
        (SoundNames.EnemyBurst, SoundEffects.EnemyBurst, SoundEffects.SampleRate, 0),
        (SoundNames.BonusSpeed, SoundEffects.BonusSpeed, SoundEffects.SampleRate, 0),
        (SoundNames.BonusScale, SoundEffects.BonusScale, SoundEffects.SampleRate, 0),
        (SoundNames.BonusDecreaseDifficulty, SoundEffects.BonusDecreaseDifficulty, SoundEffects.SampleRate, 0),
        (SoundNames.BonusSpeedForDirectionMovement, SoundEffects.BonusSpeedForDirectionMovement, SoundEffects.SampleRate, 0),
        (SoundNames.Teleporter, SoundEffects.Teleporter, SoundEffects.SampleRate, 0),
        (SoundNames.Key, SoundEffects.Key, SoundEffects.SampleRate, 0),
        (SoundNames.Buy, SoundEffects.Buy, SoundEffects.SampleRate, 0),
        (SoundNames.Reward, SoundEffects.Reward, SoundEffects.SampleRate, 0),
        Music(MusicComposer.Run),
        Music(MusicComposer.Challenge),
    };

    /// <summary>
    /// The modes' own tracks, made when their mode is first played (on a worker, the music
    /// starting as soon as it is ready), so a game that never visits a mode never holds its track.
    /// </summary>
    private static readonly (string name, Func<float[]> generate, int rate, int frames)[] ModeMusicRecipes =
    {
        Music(MusicComposer.Climbing),
        Music(MusicComposer.Slalom),
        Music(MusicComposer.SkyJump),
        Music(MusicComposer.Slide),
        Music(MusicComposer.Fly),
    };

    private static (string, Func<float[]>, int, int) Music(TrackStyle style) =>
        (style.name, () => MusicComposer.Render(style), MusicComposer.SampleRate, MusicComposer.LengthSamples(style));

    /// <param name="contentFolder">The game's content folder; its sounds/NAME.wav files replace generated sounds. Null: generate everything.</param>
    public GameSounds(string? contentFolder, Log log)
    {
        _log = log;
        _soundsFolder = contentFolder == null ? null : Path.Combine(contentFolder, "sounds");
        foreach (var (name, generate, rate, frames, onDemand) in Recipes.Select(r => (r.name, r.generate, r.rate, r.frames, false))
                     .Concat(ModeMusicRecipes.Select(r => (r.name, r.generate, r.rate, r.frames, true))))
        {
            Entry? entry = null;
            entry = new Entry
            {
                name = name,
                sampleRate = rate,
                knownFrames = frames,
                onDemand = onDemand,
                generated = new Lazy<float[]>(() => Generate(entry!, generate), LazyThreadSafetyMode.ExecutionAndPublication),
            };
            entry.clip = new Lazy<AudioClip>(() => Make(entry), LazyThreadSafetyMode.ExecutionAndPublication);
            _entries.Add(entry);
            _byName[name] = entry;
        }
    }

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.name).ToArray();

    public static IReadOnlyList<string> MusicNames { get; } = new[] { SoundNames.MusicMenu, SoundNames.MusicRun, SoundNames.MusicChallenge };

    /// <summary>The modes' tracks, made on first use (not in <see cref="Names"/>, which the warm-up makes).</summary>
    public static IReadOnlyList<string> ModeMusicNames { get; } = ModeMusicRecipes.Select(r => r.name).ToArray();

    /// <summary>The clip of that name: an effect is made now if it is not ready yet; a music track may come back deferred (playing silence until made).</summary>
    public AudioClip Get(string name) =>
        _byName.TryGetValue(name, out var e) ? e.clip.Value : throw new KeyNotFoundException($"there is no game sound named '{name}'");

    public bool IsReady(string name) => _byName.TryGetValue(name, out var e) && e.clip.IsValueCreated && e.clip.Value.isReady;

    /// <summary>Registers every sound with the runtime's assets (made when first asked for).</summary>
    public void Register(AssetRegistry assets)
    {
        foreach (var e in _entries)
        {
            var entry = e;
            assets.Register(entry.name, () => entry.clip.Value);
        }
    }

    /// <summary>
    /// Starts making every sound on worker threads, in the order they are first needed: the short
    /// effects on one, the music (most of the synthesis) on another, so an effect the first run
    /// needs never waits behind a track.
    /// </summary>
    public Task StartWarmUp()
    {
        return _warmUp ??= WarmUp();

        Task WarmUp()
        {
            var watch = Stopwatch.StartNew();
            var effects = Task.Run(() => MakeAll(music: false));
            var music = Task.Run(() => MakeAll(music: true));
            return Task.WhenAll(effects, music).ContinueWith(_ =>
                _log.Info($"sounds ready: {_entries.Count} clips in {watch.Elapsed.TotalMilliseconds:0} ms ({generationMilliseconds:0} ms of synthesis), {bytesHeld / (1024.0 * 1024.0):0.0} MiB of samples"),
                TaskScheduler.Default);
        }
    }

    private void MakeAll(bool music)
    {
        foreach (var e in _entries)
        {
            if (e.onDemand || (e.knownFrames > 0) != music) continue;
            try
            {
                _ = e.clip.Value;
                if (!e.fromFile) _ = e.generated.Value;
            }
            catch (Exception ex) { _log.Error($"sound {e.name} could not be made: {ex.Message}"); }
        }
    }

    /// <summary>Bytes of samples held by the clips whose samples exist so far.</summary>
    public long bytesHeld => _entries.Where(e => e.clip.IsValueCreated && e.clip.Value.isReady).Sum(e => e.clip.Value.bytesHeld);

    /// <summary>Milliseconds spent synthesizing the sounds made so far (on whichever thread).</summary>
    public double generationMilliseconds => _entries.Where(e => e.generated.IsValueCreated).Sum(e => e.milliseconds);

    private static float[] Generate(Entry e, Func<float[]> generate)
    {
        var watch = Stopwatch.StartNew();
        var samples = generate();
        e.milliseconds = watch.Elapsed.TotalMilliseconds;
        return samples;
    }

    private AudioClip Make(Entry e)
    {
        if (_soundsFolder != null)
        {
            string path = Path.Combine(_soundsFolder, e.name + ".wav");
            if (File.Exists(path))
            {
                try
                {
                    var loaded = AudioClip.FromWavFile(e.name, path);
                    e.fromFile = true;
                    _log.Info($"sound {e.name} taken from {path}");
                    return loaded;
                }
                catch (InvalidDataException ex)
                {
                    _log.Warn($"{ex.Message}; the generated sound {e.name} is used instead");
                }
            }
        }
        if (e.onDemand && e.knownFrames > 0)
        {
            // Asked for by a mode scene: made beside the game, which plays on meanwhile.
            _ = Task.Run(() =>
            {
                try { _ = e.generated.Value; }
                catch (Exception ex) { _log.Error($"sound {e.name} could not be made: {ex.Message}"); }
            });
        }
        return e.knownFrames > 0
            ? AudioClip.Deferred(e.name, e.knownFrames, 1, e.sampleRate, e.generated)
            : AudioClip.FromSamples(e.name, e.generated.Value, 1, e.sampleRate);
    }

    /// <summary>Whether the clip of that name came from a content file.</summary>
    public bool IsFromFile(string name) => _byName.TryGetValue(name, out var e) && e.clip.IsValueCreated && e.fromFile;
}
