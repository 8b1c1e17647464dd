namespace Stackline.Engine;

/// <summary>
/// A mixer channel whose level in decibels is an exposed parameter of the mixer. A group may feed a parent
/// group, whose level then adds to its own (so a mute switch and a volume setting can each own one level).
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public string VolumeParameter { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's level with its parents' as a linear gain.</summary>
    public float Gain =>
        AudioMixer.DecibelsToGain(Mixer.TryGetFloat(VolumeParameter, out var db) ? db : 0f) * (Parent?.Gain ?? 1f);
}

/// <summary>Named groups with exposed decibel parameters (the game's are "MusicVol" and "SFXVol").</summary>
public sealed class AudioMixer
{
    /// <summary>The level at and below which a channel is silent.</summary>
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixerGroup AddGroup(string name, string volumeParameter, float decibels = 0f, AudioMixerGroup? parent = null)
    {
        var group = new AudioMixerGroup(this, name, volumeParameter, parent);
        _groups[name] = group;
        _parameters[volumeParameter] = decibels;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter; false for a name the mixer does not expose.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.ContainsKey(parameter))
        {
            return false;
        }

        _parameters[parameter] = decibels;
        return true;
    }

    public bool TryGetFloat(string parameter, out float decibels) => _parameters.TryGetValue(parameter, out decibels);

    /// <summary>-80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Min(1f, MathF.Pow(10f, decibels / 20f));

    /// <summary>A linear volume (0..1) as decibels; nothing at or near 0 is quieter than silence.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0.0001f ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(MathF.Min(1f, gain)));
}
