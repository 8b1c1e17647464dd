namespace Stackline.Engine;

/// <summary>A mixer channel whose level in decibels is an exposed parameter of the mixer.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public string VolumeParameter { get; }

    /// <summary>The group's level as a linear gain.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Mixer.TryGetFloat(VolumeParameter, out var db) ? db : 0f);
}

/// <summary>Named groups with exposed decibel parameters (the game's are "MusicVol" and "SFXVol").</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixerGroup AddGroup(string name, string volumeParameter, float decibels = 0f)
    {
        var group = new AudioMixerGroup(this, name, volumeParameter);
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
    public static float DecibelsToGain(float decibels) => decibels <= -80f ? 0f : MathF.Min(1f, MathF.Pow(10f, decibels / 20f));
}
