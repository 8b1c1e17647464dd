using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>
/// An on/off switch for the music or the effects channel, through the mixer's "MusicVol" / "SFXVol" levels.
/// Remembers its state under "MusicMute" / "SFXMute": 1 audible, 0 silenced (the names say the opposite).
/// </summary>
public sealed class MuteAudio : Component
{
    public const string MusicParameter = "MusicVol";
    public const string SfxParameter = "SFXVol";
    public const string MusicKey = "MusicMute";
    public const string SfxKey = "SFXMute";

    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? sfxGroup;
    public bool isMusic;
    public bool isSFX;
    public bool isMusicMute;
    public bool isSFXMute;
    public float mute = AudioLevels.SilencedDecibels;
    public float maxVol = AudioLevels.AudibleDecibels;
    public ScreenObject? checkmark;

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    public void SetMutes()
    {
        if (isMusic)
        {
            isMusicMute = Store.GetFloat(MusicKey, 1f) == 0f;
            Apply(musicGroup, MusicParameter, audible: !isMusicMute);
        }
        else if (isSFX)
        {
            isSFXMute = Store.GetFloat(SfxKey, 1f) == 0f;
            Apply(sfxGroup, SfxParameter, audible: !isSFXMute);
        }
    }

    public void MuteMusic()
    {
        isMusicMute = !isMusicMute;
        Apply(musicGroup, MusicParameter, audible: !isMusicMute);
        Store.SetFloat(MusicKey, isMusicMute ? 0f : 1f);
        Store.Save();
    }

    public void MuteSFX()
    {
        isSFXMute = !isSFXMute;
        Apply(sfxGroup, SfxParameter, audible: !isSFXMute);
        Store.SetFloat(SfxKey, isSFXMute ? 0f : 1f);
        Store.Save();
    }

    // Runs on waking, so the keys exist before any switch's SetMutes (called when the screen starts).
    protected override void Awake()
    {
        if (!Store.HasKey(MusicKey))
        {
            Store.SetFloat(MusicKey, 1f);
        }

        if (!Store.HasKey(SfxKey))
        {
            Store.SetFloat(SfxKey, 1f);
        }
    }

    protected override void OnApplicationQuit()
    {
        (musicGroup ?? sfxGroup)?.Mixer.SetFloat(MusicParameter, mute);
        (sfxGroup ?? musicGroup)?.Mixer.SetFloat(SfxParameter, mute);
    }

    private void Apply(AudioMixerGroup? group, string parameter, bool audible)
    {
        group?.Mixer.SetFloat(parameter, audible ? maxVol : mute);
        checkmark?.SetActive(audible);
    }
}
