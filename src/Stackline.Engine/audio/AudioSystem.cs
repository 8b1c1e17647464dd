namespace Stackline.Engine;

/// <summary>
/// The engine's audio: the device and the mixer, with the game's music and effects groups. Each channel has two
/// levels: its own ("MusicVol", "SFXVol": the on/off switches) and the volume setting above it ("MusicLevel",
/// "SFXLevel"). Every scene's sources play through <see cref="Music"/> or <see cref="Effects"/>, so both levels
/// reach every scene.
/// </summary>
public sealed class AudioSystem
{
    public const string MusicLevelParameter = "MusicLevel";
    public const string EffectsLevelParameter = "SFXLevel";

    public AudioSystem(IAudioDevice device)
    {
        Device = device;
        MusicLevel = Mixer.AddGroup("MusicLevel", MusicLevelParameter);
        EffectsLevel = Mixer.AddGroup("SFXLevel", EffectsLevelParameter);
        Music = Mixer.AddGroup("Music", "MusicVol", parent: MusicLevel);
        Effects = Mixer.AddGroup("SFX", "SFXVol", parent: EffectsLevel);
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; } = new();

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    /// <summary>The music volume setting; <see cref="Music"/> plays through it.</summary>
    public AudioMixerGroup MusicLevel { get; }

    /// <summary>The effects volume setting; <see cref="Effects"/> plays through it.</summary>
    public AudioMixerGroup EffectsLevel { get; }
}
