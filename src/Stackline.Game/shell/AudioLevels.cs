using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>
/// The stored sound settings as mixer levels. Applied once at start-up, before any scene, so a match opened
/// directly plays as the menu would have left it; the menu's controls then keep the same levels up to date.
/// </summary>
public static class AudioLevels
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string MusicVolumeOnKey = "MusicVolumeOn";
    public const string SfxVolumeKey = "SFXVolume";
    public const string SfxVolumeOnKey = "SFXVolumeOn";

    /// <summary>The level of an audible channel (the switches' <c>maxVol</c>).</summary>
    public const float AudibleDecibels = 0f;

    /// <summary>The level of a silenced channel (the switches' <c>mute</c>).</summary>
    public const float SilencedDecibels = AudioMixer.SilentDecibels;

    /// <summary>Sets both channels' switch levels and volume levels from the store; absent keys are audible at full volume.</summary>
    public static void ApplyStored(IKeyValueStore store, AudioSystem audio)
    {
        var mixer = audio.Mixer;
        mixer.SetFloat(MuteAudio.MusicParameter, Switch(store, MuteAudio.MusicKey));
        mixer.SetFloat(MuteAudio.SfxParameter, Switch(store, MuteAudio.SfxKey));
        mixer.SetFloat(AudioSystem.MusicLevelParameter, Volume(store, MusicVolumeKey, MusicVolumeOnKey));
        mixer.SetFloat(AudioSystem.EffectsLevelParameter, Volume(store, SfxVolumeKey, SfxVolumeOnKey));
    }

    /// <summary>The level of a volume setting: the slider's value in decibels while its toggle is on, else silence.</summary>
    public static float Level(float volume, bool on) => on ? AudioMixer.GainToDecibels(volume) : SilencedDecibels;

    // "MusicMute" / "SFXMute" hold 1 for audible, as the switches store them.
    private static float Switch(IKeyValueStore store, string key) => store.GetFloat(key, 1f) == 0f ? SilencedDecibels : AudibleDecibels;

    private static float Volume(IKeyValueStore store, string volumeKey, string onKey) =>
        Level(store.GetFloat(volumeKey, 1f), store.GetFloat(onKey, 1f) > 0f);
}

/// <summary>
/// Carries a volume setting (a slider and its on/off toggle) to a mixer level, so it reaches the sources of
/// every scene rather than only those of the settings screen.
/// </summary>
public sealed class MixerLevel : Component
{
    public AudioMixer? mixer;
    public string parameter = string.Empty;
    public Slider? slider;
    public Toggle? toggle;

    public void Apply() => mixer?.SetFloat(parameter, AudioLevels.Level(slider?.Value ?? 1f, toggle?.IsOn ?? true));

    // The settings controls have shown their stored values by now (they wake first); this mirrors them.
    protected override void Awake()
    {
        slider?.OnValueChanged.AddListener(_ => Apply());
        toggle?.OnValueChanged.AddListener(_ => Apply());
        Apply();
    }
}
