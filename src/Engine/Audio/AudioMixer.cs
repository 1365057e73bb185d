namespace Blushbox.Engine.Audio;

/// <summary>
/// A tree of named groups under "Master". Each group's volume is a parameter of the same name in decibels;
/// a source routed to a group is scaled by that group's gain and every parent's.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(MasterGroupName, Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>The group of that name, created under <paramref name="parent"/> (default Master) when new.</summary>
    public AudioMixerGroup Group(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_groups.TryGetValue(name, out var existing)) return existing;
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(name, group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets a group's volume in decibels; false when no group has that name or the value is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels) || !_groups.TryGetValue(name, out var group)) return false;
        group.VolumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        var found = _groups.TryGetValue(name, out var group);
        decibels = found ? group!.VolumeDecibels : 0f;
        return found;
    }

    public override string ToString() => Name;
}

/// <summary>A mixer group: a volume in decibels applied to everything routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>0 dB leaves the sound as it is; -6.02 dB halves it; negative infinity silences it.</summary>
    public float VolumeDecibels { get; internal set; }

    /// <summary>Linear gain of this group alone.</summary>
    public float Gain => DecibelsToGain(VolumeDecibels);

    /// <summary>Linear gain including every parent group.</summary>
    public float EffectiveGain => Gain * (Parent?.EffectiveGain ?? 1f);

    public static float DecibelsToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
