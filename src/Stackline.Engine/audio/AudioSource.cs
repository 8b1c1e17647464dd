namespace Stackline.Engine;

/// <summary>
/// Plays one clip at a time through a mixer group. Keeps its own play time, so whether it is playing is
/// known without a sound device (silent backend, headless tests).
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private AudioSystem? _audio;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    public AudioMixerGroup? Output { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The gain sent to the device: volume, mute and the mixer group's level.</summary>
    public float EffectiveGain => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (Output?.Gain ?? 1f);

    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            return;
        }

        var audio = Audio();
        if (audio != null)
        {
            if (_voice < 0)
            {
                _voice = audio.Device.CreateVoice();
            }

            audio.Device.SetGain(_voice, EffectiveGain);
            audio.Device.Play(_voice, Clip, Loop);
        }

        IsPlaying = true;
        Time = 0;
    }

    public void Stop()
    {
        if (IsPlaying && _voice >= 0)
        {
            Audio()?.Device.Stop(_voice);
        }

        IsPlaying = false;
        Time = 0;
    }

    protected override void Update(float deltaTime)
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        Time += deltaTime;
        if (Time >= Clip.DurationSeconds)
        {
            if (Loop && Clip.DurationSeconds > 0)
            {
                Time %= Clip.DurationSeconds;
            }
            else
            {
                Stop();
                return;
            }
        }

        Audio()?.Device.SetGain(_voice, EffectiveGain);
    }

    protected override void OnDestroy() => Stop();

    private AudioSystem? Audio() => _audio ??= Owner.Engine.Services.Find<AudioSystem>();
}
