using System.Globalization;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Platform;

namespace Stackline.Game.Tests.Shell;

// The match scene built its sources at full volume and the switches reached the mixer only once the menu had run:
// a match opened from the command line ignored every stored sound setting.
public sealed class StoredSoundTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stackline-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// With nothing stored, both players expect full gain, 1. A stored 0 silences under the mute
    /// keys as well as the On keys: MusicVolumeOn=0 and SFXMute=0 expect 0 for both.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 1f)]
    [InlineData("MusicVolume=0.5;SFXVolume=0.25", 0.5f, 0.25f)]
    [InlineData("MusicVolumeOn=0;SFXMute=0", 0f, 0f)]
    [InlineData("MusicMute=0;SFXVolume=0.5;SFXVolumeOn=1", 0f, 0.5f)]
    public void AMatchOpenedDirectlyPlaysAtTheStoredVolumes(string stored, float music, float effects)
    {
        var first = new FileKeyValueStore(_dataDir, new RecordingLog());
        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (entry.Split('=')[0], entry.Split('=')[1]);
            // The invariant culture keeps "0.5" a half on machines whose decimal sign is a comma.
            first.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
        }

        first.Save();

        var m = new MatchHost(cpu: true, store: new FileKeyValueStore(_dataDir, new RecordingLog()));
        var audio = m.View.audioManager!;
        Assert.True(audio.musicPlayer!.IsPlaying);
        Assert.Equal(music, audio.musicPlayer.EffectiveGain, 3);
        Assert.Equal(effects, audio.soundFXPlayer!.EffectiveGain, 3);
    }

    [Fact]
    public void VolumesSetInTheMenuHoldThereOnceAndInTheMatchOpenedAfterIt()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        m.Find("MusicSlider").GetComponent<Slider>()!.Value = 0.4f;
        m.Find("SfxToggle").GetComponent<Toggle>()!.IsOn = false;
        var menuMusic = m.Find("Audio").GetComponent<AudioSource>()!;
        // A volume applied twice, by source and mixer, would give 0.4 × 0.4 = 0.16 here.
        Assert.Equal(0.4f, menuMusic.EffectiveGain, 3);

        m.Host.Engine.Scenes.LoadScene(GameScreenScene.Name);
        m.Host.RunFrames(1);
        var audio = m.View.audioManager!;
        Assert.Equal(0.4f, audio.musicPlayer!.EffectiveGain, 3);
        Assert.Equal(0f, audio.soundFXPlayer!.EffectiveGain);
        Assert.Equal(0.4f, m.Store.GetFloat(SettingsPanel.MusicVolumeKey), 3);
        Assert.Equal(0f, m.Store.GetFloat(SettingsPanel.SfxVolumeOnKey));
    }
}
