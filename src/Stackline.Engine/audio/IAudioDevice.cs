namespace Stackline.Engine;

/// <summary>Plays clips on voices (one voice per audio source). The window host implements it over Raylib audio.</summary>
public interface IAudioDevice
{
    int CreateVoice();

    void Play(int voice, AudioClip clip, bool loop);

    void Stop(int voice);

    /// <summary>Linear gain 0..1 (source volume times its mixer group's level).</summary>
    void SetGain(int voice, float gain);

    /// <summary>Called once per frame (stream refills, loop restarts).</summary>
    void Update();
}
