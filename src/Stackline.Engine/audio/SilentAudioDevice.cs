namespace Stackline.Engine;

/// <summary>Used when no audio device can be opened (and headless): plays nothing; sources still keep time.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _voices;

    public SilentAudioDevice(ILog? log = null, string? reason = null)
    {
        if (log != null)
        {
            log.Warning($"Audio: no audio device could be opened ({reason ?? "unknown reason"}); sound is silent");
        }
    }

    public int CreateVoice() => _voices++;

    public void Play(int voice, AudioClip clip, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetGain(int voice, float gain)
    {
    }

    public void Update()
    {
    }
}
