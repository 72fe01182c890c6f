namespace Riftball.Engine.Audio;

/// <summary>
/// The audio of a runtime: the listener volume, the live sources and, once <see cref="InitDevice"/>
/// has been called and succeeded, the sound device. Without a device everything still works on
/// the clock (positions advance, tracks end) and nothing is heard; tests never open one.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _iterating = new();
    private AudioDevice? _device;
    private bool _initTried;
    private float _volume = 1f;

    internal AudioSystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>The listener volume, 0..1: scales everything that is heard, music included.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where sources without a mixer group of their own play through (null: straight to the listener).</summary>
    public AudioMixerGroup? defaultOutputGroup;

    /// <summary>True when a sound device is open and sound is heard.</summary>
    public bool deviceReady => _device != null;

    /// <summary>Sources that are active and enabled, in the order they became so.</summary>
    public IReadOnlyList<AudioSource> sources => _sources;

    /// <summary>
    /// Opens the sound device. Safe to call more than once; when there is no device the game goes
    /// on silent and one warning says so. Returns whether sound will be heard.
    /// </summary>
    public bool InitDevice()
    {
        if (_initTried) return _device != null;
        _initTried = true;
        _device = AudioDevice.TryOpen(out string? problem);
        if (_device == null) _runtime.log.Warn($"no audio device ({problem}): the game runs silent");
        else _runtime.log.Info("audio device open");
        return _device != null;
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        _sources.Remove(source);
        _device?.Silence(source);
    }

    internal void Release(AudioSource source)
    {
        _sources.Remove(source);
        _device?.Release(source);
    }

    /// <summary>Once per frame after the late updates: advance the sources' clocks and feed the device.</summary>
    internal void Update()
    {
        float dt = _runtime.time.unscaledDeltaTime;
        long frame = _runtime.time.frameCount;
        if (_device == null)
        {
            // Nothing heard: a source's upkeep is its clock, which never adds or removes sources.
            for (int i = 0; i < _sources.Count; i++)
            {
                var s = _sources[i];
                s.Advance(dt, frame);
                if (s.pendingOneShots.Count > 0) s.pendingOneShots.Clear();
            }
            return;
        }
        // Feeding the device may reach back into the sources: walk a copy.
        _iterating.Clear();
        for (int i = 0; i < _sources.Count; i++) _iterating.Add(_sources[i]);
        foreach (var s in _iterating) s.Advance(dt, frame);
        _device.SetListenerVolume(_volume);
        foreach (var s in _iterating) _device.Mirror(s);
    }

    /// <summary>Bytes of sample memory the device holds for loaded clips (0 without a device).</summary>
    public long deviceBytesHeld => _device?.bytesHeld ?? 0;

    internal void Shutdown()
    {
        _device?.Close();
        _device = null;
    }
}
