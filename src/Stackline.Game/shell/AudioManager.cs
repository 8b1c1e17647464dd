/*
 * Each play request becomes a clip-list index and ends in PlayOn, which restarts one of two
 * separate sources, so an effect does not cut the music. Starting the component also has the two
 * switches put their stored mute states on the mixer.
 */
using Stackline.Engine;
using Stackline.Game.Ui;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>Plays a numbered song on the music source or a numbered sound on the effects source (one effect at a time).</summary>
public sealed class AudioManager : Component, IButtonSounds
{
    /// <summary>
    /// The numbers are positions in songClips, so the list must keep this order: Game plays
    /// songClips[1].
    /// </summary>
    public enum Songs
    {
        MainMenu = 0,
        Game = 1,
    }

    public enum Sounds
    {
        Button = 0,
        BackButton = 1,
        SelectCardLocation = 2,
        SelectCard = 3,
        PassAndPlay = 4,
        ResultFanfare = 5,
        SlowDrum = 6,
    }

    public AudioSource? musicPlayer;
    public AudioSource? soundFXPlayer;
    public List<AudioClip?> songClips = [];
    public List<AudioClip?> soundClips = [];
    public MuteAudio? muteSoundMusic;
    public MuteAudio? muteSoundSFX;

    public void PlaySong(Songs song) => PlayOn(musicPlayer, songClips, (int)song, song.ToString());

    public void PlayMainMenuSong() => PlaySong(Songs.MainMenu);

    public void PlayGameSong() => PlaySong(Songs.Game);

    public void PlaySound(Sounds sound) => PlayOn(soundFXPlayer, soundClips, (int)sound, sound.ToString());

    public void ButtonClick() => PlaySound(Sounds.Button);

    public void BackButtonClick() => PlaySound(Sounds.BackButton);

    protected override void Start()
    {
        muteSoundMusic?.SetMutes();
        muteSoundSFX?.SetMutes();
    }

    /// <summary>
    /// The source is stopped before the clip is checked, so a missing clip leaves it silent instead
    /// of playing the previous one. With two clips, index 2 is out of range and only logs a warning
    /// under the given name.
    /// </summary>
    private void PlayOn(AudioSource? source, List<AudioClip?> clips, int index, string name)
    {
        if (source == null)
        {
            return;
        }

        source.Stop();
        if (index < 0 || index >= clips.Count || clips[index] == null)
        {
            Engine.Log.Warning($"AudioManager: no clip for {name}");
            return;
        }

        source.Clip = clips[index];
        source.Play();
    }
}
