namespace Silverback.Platform.Audio;

/// <summary>A group sources play into; its volume is its exposed dB parameter times its parent's.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>The exposed parameter that sets this group's volume in dB, if any.</summary>
    public string? volumeParameter { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    /// <summary>Linear gain of this group and all above it.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.parent)
                if (x.volumeParameter != null && audioMixer.GetFloat(x.volumeParameter, out float db)) g *= AudioMixer.DbToLinear(db);
            return g;
        }
    }
}

/// <summary>
/// Groups with exposed parameters in decibels. 0 dB is full volume; -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _params = new();
    private readonly Dictionary<string, float> _defaults = new();
    private readonly List<AudioMixerGroup> _groups = new();

    public string name { get; }

    public AudioMixer(string name) => this.name = name;

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group; an exposed volume parameter is created at <paramref name="defaultDb"/>.</summary>
    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null, string? volumeParameter = null, float defaultDb = 0f)
    {
        var g = new AudioMixerGroup(this, groupName, parent, volumeParameter);
        _groups.Add(g);
        if (volumeParameter != null) Expose(volumeParameter, defaultDb);
        return g;
    }

    public void Expose(string parameter, float defaultValue)
    {
        _defaults[parameter] = defaultValue;
        _params.TryAdd(parameter, defaultValue);
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].name == groupName) return _groups[i];
        return null;
    }

    /// <summary>Sets an exposed parameter; false (and no change) when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_defaults.ContainsKey(parameter) || float.IsNaN(value)) return false;
        _params[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => _params.TryGetValue(parameter, out value);

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_defaults.TryGetValue(parameter, out var d)) return false;
        _params[parameter] = d;
        return true;
    }

    public static float DbToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);
}
