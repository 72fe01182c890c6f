using Raylib_cs;

namespace Riftball.Engine.Audio;

/// <summary>
/// The sound device through raylib. Every call is made on the game thread. A source's clip is
/// streamed from the clip's own samples (so seeking and long tracks cost no second copy), and
/// one-shots play as device sounds with aliases for overlapping plays of the same clip.
/// </summary>
internal sealed unsafe class AudioDevice
{
    /// <summary>Overlapping plays of one clip beyond this reuse the oldest voice.</summary>
    private const int MaxOneShotVoicesPerClip = 8;
    /// <summary>What raylib's device format costs per frame of a loaded sound (float stereo at the usual 48 kHz).</summary>
    private const int DeviceBytesPerSecond = 48_000 * 2 * sizeof(float);

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = new();
    private float _listenerVolume = -1f;
    private long _soundBytes;

    private sealed class Voice
    {
        public AudioStream stream;
        public bool loaded;
        public int rate, channels, subFrames;
        public float[] chunk = Array.Empty<float>();
        public AudioClip? clip;
        public long feedFrame;
        public bool streaming, paused;
        public int playVersion = -1, seekVersion = -1;
        public float volume = -1f, pitch = -1f;
    }

    private AudioDevice() { }

    public static AudioDevice? TryOpen(out string? problem)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "the sound system offered no playback device";
                return null;
            }
            problem = null;
            return new AudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the sound library could not be loaded: {e.Message}";
            return null;
        }
    }

    public long bytesHeld
    {
        get
        {
            long total = _soundBytes;
            foreach (var v in _voices.Values) total += (long)v.subFrames * v.channels * sizeof(float) * 3;
            return total;
        }
    }

    public void SetListenerVolume(float volume)
    {
        if (volume == _listenerVolume) return;
        _listenerVolume = volume;
        Raylib.SetMasterVolume(volume);
    }

    public void Mirror(AudioSource source)
    {
        if (source.pendingOneShots.Count > 0)
        {
            float baseVolume = source.effectiveVolume;
            foreach (var (shot, scale) in source.pendingOneShots) PlayOneShot(shot, baseVolume * Math.Max(0f, scale), source.pitch);
            source.pendingOneShots.Clear();
        }

        var wanted = source.clip;
        bool playing = source.isPlaying, paused = source.isPaused;
        if (!_voices.TryGetValue(source, out var v))
        {
            if (!playing) return;
            v = new Voice();
            _voices[source] = v;
        }
        if (!playing && !paused)
        {
            StopStream(v);
            return;
        }
        if (paused)
        {
            if (v.streaming && !v.paused) { Raylib.PauseAudioStream(v.stream); v.paused = true; }
            return;
        }

        var clip = wanted!;
        if (!EnsureStream(v, clip)) return;
        bool restart = !v.streaming || v.clip != clip || v.playVersion != source.playVersion || v.seekVersion != source.seekVersion;
        if (restart)
        {
            if (v.streaming) Raylib.StopAudioStream(v.stream);
            v.clip = clip;
            v.playVersion = source.playVersion;
            v.seekVersion = source.seekVersion;
            v.feedFrame = (long)(source.time * clip.sampleRate);
            // A stopped stream has both halves free: fill them before it starts.
            while (Raylib.IsAudioStreamProcessed(v.stream)) Fill(v, source.loop);
            ApplyVolumeAndPitch(v, source, force: true);
            Raylib.PlayAudioStream(v.stream);
            v.streaming = true;
            v.paused = false;
            return;
        }
        if (v.paused) { Raylib.ResumeAudioStream(v.stream); v.paused = false; }
        FollowModel(v, source);
        while (Raylib.IsAudioStreamProcessed(v.stream)) Fill(v, source.loop);
        ApplyVolumeAndPitch(v, source, force: false);
    }

    /// <summary>
    /// The source's clock is the truth. The feed runs up to two buffers ahead of what is heard; if a
    /// stall let the device run dry (or the feed got ahead), jump the feed back to the clock.
    /// </summary>
    private static void FollowModel(Voice v, AudioSource source)
    {
        var clip = v.clip!;
        long frames = clip.frames;
        if (frames < v.subFrames * 6L) return;
        long model = (long)(source.time * clip.sampleRate);
        long feed = source.loop ? v.feedFrame % frames : v.feedFrame;
        long ahead = feed - model;
        if (source.loop)
        {
            if (ahead > frames / 2) ahead -= frames;
            else if (ahead < -frames / 2) ahead += frames;
        }
        if (ahead < -v.subFrames / 2 || ahead > v.subFrames * 3L) v.feedFrame = model;
    }

    private static void ApplyVolumeAndPitch(Voice v, AudioSource source, bool force)
    {
        float volume = source.effectiveVolume;
        if (force || volume != v.volume) { Raylib.SetAudioStreamVolume(v.stream, volume); v.volume = volume; }
        float pitch = Math.Max(0.01f, source.pitch);
        if (force || pitch != v.pitch) { Raylib.SetAudioStreamPitch(v.stream, pitch); v.pitch = pitch; }
    }

    private static bool EnsureStream(Voice v, AudioClip clip)
    {
        if (v.loaded && v.rate == clip.sampleRate && v.channels == clip.channels) return true;
        if (v.loaded) { Raylib.UnloadAudioStream(v.stream); v.loaded = false; v.streaming = false; }
        // Buffers of a tenth of a second ride out an ordinary frame hitch; set the size only for
        // this stream, then hand the default back.
        v.subFrames = Math.Max(2048, clip.sampleRate / 10);
        Raylib.SetAudioStreamBufferSizeDefault(v.subFrames);
        v.stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 32, (uint)clip.channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(v.stream)) return false;
        v.loaded = true;
        v.rate = clip.sampleRate;
        v.channels = clip.channels;
        v.chunk = new float[v.subFrames * clip.channels];
        v.clip = null;
        return true;
    }

    private static void Fill(Voice v, bool loop)
    {
        var clip = v.clip!;
        int ch = clip.channels;
        // A track still being made plays as silence; its clock runs on regardless.
        var src = clip.isReady ? clip.samples : null;
        long frames = clip.frames;
        var chunk = v.chunk;
        for (int i = 0; i < v.subFrames; i++)
        {
            long f = v.feedFrame + i;
            if (loop) f %= frames;
            int o = i * ch;
            if (src != null && f < frames)
            {
                int s = (int)f * ch;
                for (int c = 0; c < ch; c++) chunk[o + c] = src[s + c];
            }
            else
            {
                for (int c = 0; c < ch; c++) chunk[o + c] = 0f;
            }
        }
        v.feedFrame += v.subFrames;
        if (loop) v.feedFrame %= frames;
        fixed (float* p = chunk) Raylib.UpdateAudioStream(v.stream, p, v.subFrames);
    }

    private static void StopStream(Voice v)
    {
        if (!v.streaming) return;
        Raylib.StopAudioStream(v.stream);
        v.streaming = false;
        v.paused = false;
    }

    private void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!clip.isReady) return;
        if (!_oneShots.TryGetValue(clip, out var voices))
        {
            voices = new List<Sound>();
            _oneShots[clip] = voices;
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav16());
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound))
            {
                voices.Add(sound);
                _soundBytes += (long)(clip.length * DeviceBytesPerSecond);
            }
        }
        // A clip the device refused stays silent (and loading is not tried again every play).
        if (voices.Count == 0) return;
        Sound chosen = default;
        bool found = false;
        foreach (var s in voices)
        {
            if (Raylib.IsSoundPlaying(s)) continue;
            chosen = s;
            found = true;
            break;
        }
        if (!found)
        {
            // An alias shares the first sound's samples; it must only ever be made from a valid sound.
            if (voices.Count < MaxOneShotVoicesPerClip && Raylib.IsSoundValid(voices[0]))
            {
                chosen = Raylib.LoadSoundAlias(voices[0]);
                voices.Add(chosen);
            }
            else
            {
                chosen = voices[0];
                voices.RemoveAt(0);
                voices.Add(chosen);
            }
        }
        Raylib.SetSoundVolume(chosen, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(chosen, Math.Max(0.01f, pitch));
        Raylib.PlaySound(chosen);
    }

    public void Silence(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) StopStream(v);
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        StopStream(v);
        if (v.loaded) Raylib.UnloadAudioStream(v.stream);
    }

    public void Close()
    {
        foreach (var v in _voices.Values)
            if (v.loaded) Raylib.UnloadAudioStream(v.stream);
        _voices.Clear();
        foreach (var list in _oneShots.Values)
        {
            // Aliases first: they point into the first sound's samples.
            for (int i = list.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(list[i]);
            if (list.Count > 0) Raylib.UnloadSound(list[0]);
        }
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
