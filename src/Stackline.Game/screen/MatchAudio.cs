/*
 * Creates one child object holding an AudioManager and two audio sources, a looping one for music
 * and one for effects, and loads their clips.
 */
using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>The match screen's music and effect sources with their clips, named after the songs and sounds.</summary>
public static class MatchAudio
{
    public static AudioManager Build(ScreenObject parent, ResourceLibrary resources, AudioSystem? audio)
    {
        var o = parent.CreateChild("Audio");
        var manager = o.AddComponent<AudioManager>();
        manager.musicPlayer = o.AddComponent<AudioSource>();
        manager.musicPlayer.Loop = true;
        manager.musicPlayer.Output = audio?.Music;
        manager.soundFXPlayer = o.AddComponent<AudioSource>();
        manager.soundFXPlayer.Output = audio?.Effects;
        // Enum.GetNames orders by value, so clip i belongs to the i-th member in that order;
        // renaming a member changes the resource path it loads.
        manager.songClips = Enum.GetNames<AudioManager.Songs>().Select(n => resources.LoadClip("Audio/Songs/" + n)).ToList();
        manager.soundClips = Enum.GetNames<AudioManager.Sounds>().Select(n => resources.LoadClip("Audio/Sounds/" + n)).ToList();
        return manager;
    }
}
