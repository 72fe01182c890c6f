namespace Riftball.Engine.Audio;

/// <summary>
/// A mixer: a tree of groups whose volumes are exposed parameters in decibels. Sources send their
/// sound to a group; what a source finally plays at is its own volume times the gain of its group
/// and of every group above it. Parameters nobody has set read 0 dB (unity gain).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent (gain 0), as on a mixing desk's bottom stop.</summary>
    public const float SilentDecibels = -80f;

    public readonly string name;
    public readonly AudioMixerGroup master;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    /// <summary>Goes up on every change of a parameter, so sources know to re-read their gain.</summary>
    public int version { get; private set; }

    public AudioMixer(string name, string? masterVolumeParameter = null)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null, masterVolumeParameter);
        _groups.Add(master);
        if (masterVolumeParameter != null) _parameters[masterVolumeParameter] = 0f;
    }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null) whose volume is the exposed parameter.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? volumeParameter, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.mixer != this) throw new ArgumentException($"group {parent.name} belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent ?? master, volumeParameter);
        _groups.Add(g);
        if (volumeParameter != null) _parameters.TryAdd(volumeParameter, 0f);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.Find(g => g.name == groupName);

    public IEnumerable<string> exposedParameters => _parameters.Keys;

    /// <summary>Sets an exposed parameter in decibels; false (and nothing changes) when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.ContainsKey(parameter) || float.IsNaN(decibels)) return false;
        _parameters[parameter] = decibels;
        version++;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => _parameters.TryGetValue(parameter, out decibels);

    /// <summary>Back to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    internal float ParameterGain(string? parameter) =>
        parameter != null && _parameters.TryGetValue(parameter, out float db) ? DecibelsToGain(db) : 1f;

    /// <summary>gain = 10^(dB / 20); at or below <see cref="SilentDecibels"/> the gain is 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The inverse; a gain of 0 (or less) gives <see cref="SilentDecibels"/>.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(gain));

    public override string ToString() => name;
}

/// <summary>One channel strip of a mixer.</summary>
public sealed class AudioMixerGroup
{
    public readonly AudioMixer mixer;
    public readonly string name;
    public readonly AudioMixerGroup? parent;
    /// <summary>The exposed parameter that is this group's volume, or null for a fixed 0 dB.</summary>
    public readonly string? volumeParameter;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        this.mixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    /// <summary>Linear gain of this group and all groups above it.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.parent) g *= mixer.ParameterGain(group.volumeParameter);
            return g;
        }
    }

    public override string ToString() => $"{mixer.name}/{name}";
}
