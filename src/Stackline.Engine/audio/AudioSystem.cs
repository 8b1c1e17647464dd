namespace Stackline.Engine;

/// <summary>The engine's audio: the device and the mixer, with the game's music and effects groups.</summary>
public sealed class AudioSystem
{
    public AudioSystem(IAudioDevice device)
    {
        Device = device;
        Music = Mixer.AddGroup("Music", "MusicVol");
        Effects = Mixer.AddGroup("SFX", "SFXVol");
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; } = new();

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }
}
