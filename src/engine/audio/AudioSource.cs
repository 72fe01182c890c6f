namespace Riftball.Engine.Audio;

/// <summary>
/// Plays one clip at a time (and any number of one-shots on top). The playback position is kept
/// here on the real-time clock, device or not: a silent game still sees tracks start, advance and
/// end exactly as they would be heard, which is what fades and playlists are driven by. When a
/// device is open the audio system mirrors this state to it every frame.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>0..1 (values outside are clamped when played).</summary>
    public float volume = 1f;
    /// <summary>Playback speed: 2 plays an octave up in half the time. 0 or less holds the position.</summary>
    public float pitch = 1f;
    public bool loop;
    /// <summary>Play the clip when the source becomes active. Off unless set, so nothing sounds by surprise when a template is built.</summary>
    public bool playOnAwake;
    public bool mute;
    /// <summary>The mixer group this source plays through; when null, the audio system's default group (if any).</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    private float _time;
    private bool _playing;
    private bool _paused;
    private long _startFrame = -1;

    /// <summary>Goes up whenever the position jumps (play, stop, seek), so the device knows to follow.</summary>
    internal int seekVersion;
    /// <summary>Goes up for every Play, so the device restarts even a clip that is already playing.</summary>
    internal int playVersion;
    internal readonly List<(AudioClip clip, float volumeScale)> pendingOneShots = new();

    /// <summary>Playback position in seconds, in [0, clip length]; setting it seeks. (Hides the component's game clock, reached here as runtime.time.)</summary>
    public new float time
    {
        get => _time;
        set
        {
            float length = clip?.length ?? 0f;
            _time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, length);
            seekVersion++;
        }
    }

    /// <summary>True from Play until Stop, Pause or the end of a non-looping clip.</summary>
    public bool isPlaying => _playing && !_paused && clip != null;

    public bool isPaused => _playing && _paused;

    /// <summary>Starts the clip from the beginning (again, if it was playing). A switched-off source does not play.</summary>
    public void Play()
    {
        if (clip == null || !isActiveAndEnabled) return;
        _playing = true;
        _paused = false;
        _time = 0f;
        _startFrame = runtime.time.frameCount;
        playVersion++;
        seekVersion++;
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        seekVersion++;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            _startFrame = runtime.time.frameCount;
        }
    }

    /// <summary>Plays a clip once over whatever this source is doing; it does not change clip, position or isPlaying.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        if (runtime.audio.deviceReady) pendingOneShots.Add((oneShot, volumeScale));
    }

    /// <summary>The volume this source finally plays at: own volume, mute and its mixer group (the listener volume comes on top).</summary>
    public float effectiveVolume
    {
        get
        {
            if (mute) return 0f;
            float v = Math.Clamp(volume, 0f, 1f);
            var group = outputAudioMixerGroup ?? runtime.audio.defaultOutputGroup;
            if (group != null) v *= group.gain;
            return Math.Clamp(v, 0f, 1f);
        }
    }

    public override void OnEnable()
    {
        runtime.audio.Register(this);
        if (playOnAwake) Play();
    }

    public override void OnDisable()
    {
        Stop();
        pendingOneShots.Clear();
        runtime.audio.Unregister(this);
    }

    public override void OnDestroy() => runtime.audio.Release(this);

    /// <summary>Moves the position on by real seconds; called by the audio system once a frame.</summary>
    // Most sources are silent most frames: the test is made where the call would be.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Advance(float realSeconds, long frame)
    {
        if (_playing && !_paused) AdvancePlaying(realSeconds, frame);
    }

    private void AdvancePlaying(float realSeconds, long frame)
    {
        if (clip == null) return;
        // The frame in which Play was called has not let any sound out yet.
        if (frame == _startFrame) return;
        float length = clip.length;
        if (length <= 0f) { Stop(); return; }
        if (pitch <= 0f) return;
        float t = _time + realSeconds * pitch;
        if (t < length) { _time = t; return; }
        if (loop)
        {
            _time = t % length;
            return;
        }
        _playing = false;
        _time = 0f;
    }
}
