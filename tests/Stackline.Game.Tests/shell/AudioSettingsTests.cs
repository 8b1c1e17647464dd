/*
 * Checks that mute switches, volume toggles, volume sliders and the sound manager keep their state
 * in step with the key-value store. Three helpers, Build, BuildToggle and BuildSlider, each open
 * one scene in a new headless host and return the wired parts. The caller supplies the store, so
 * building again on the same store plays a restart. Stored switches hold 1 for audible and 0 for
 * silent, while the mixer levels read 0 when audible and -80 when silent.
 */
using MenuManager;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Tests.Shell;

public class AudioSettingsTests
{
    private static readonly AudioClip ShortClip = new("a", "a.wav", 2.0);
    private static readonly AudioClip OtherClip = new("b", "b.wav", 2.0);

    private sealed record Rig(HeadlessHost Host, AudioSystem Audio, MuteAudio Music, MuteAudio Sfx, AudioManager Manager);

    private static Rig Build(IKeyValueStore store)
    {
        var host = new HeadlessHost();
        var audio = new AudioSystem(new SilentAudioDevice());
        // Both services are in place before the scene opens, because the tests expect the stored
        // state to be applied by the end of the first frame.
        host.Engine.Services.Set(audio);
        host.Engine.Services.Set(store);
        MuteAudio music = null!, sfx = null!;
        AudioManager manager = null!;
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            music = canvas.CreateChild("MusicSwitch").AddComponent<MuteAudio>();
            (music.isMusic, music.musicGroup, music.checkmark) = (true, audio.Music, canvas.CreateChild("MusicCheck"));
            sfx = canvas.CreateChild("SfxSwitch").AddComponent<MuteAudio>();
            (sfx.isSFX, sfx.sfxGroup, sfx.checkmark) = (true, audio.Effects, canvas.CreateChild("SfxCheck"));
            manager = canvas.CreateChild("Audio").AddComponent<AudioManager>();
            manager.musicPlayer = canvas.CreateChild("Music").AddComponent<AudioSource>();
            manager.soundFXPlayer = canvas.CreateChild("Sfx").AddComponent<AudioSource>();
            manager.soundFXPlayer.Output = audio.Effects;
            // Two different clips in slots 0 and 1 let a test tell from the source's clip which
            // sound was played last.
            manager.songClips.AddRange([ShortClip, OtherClip]);
            manager.soundClips.AddRange([ShortClip, OtherClip]);
            (manager.muteSoundMusic, manager.muteSoundSFX) = (music, sfx);
        });
        host.Open("S");
        host.RunFrames(1);
        return new Rig(host, audio, music, sfx, manager);
    }

    [Fact]
    public void AFirstStartIsAudibleWithBothKeysStoredAsOne()
    {
        var store = new MemoryKeyValueStore();
        var rig = Build(store);
        // The store began empty, so both ones were written while the scene started. Despite the
        // key's name, 1 means audible.
        Assert.Equal(1f, store.GetFloat("MusicMute"));
        Assert.Equal(1f, store.GetFloat("SFXMute"));
        Assert.True(rig.Music.checkmark!.ActiveSelf);
        Assert.True(rig.Sfx.checkmark!.ActiveSelf);
        Assert.True(rig.Audio.Mixer.TryGetFloat("MusicVol", out var db) && db == 0f);
    }

    [Fact]
    public void SilencedMusicStaysSilentAfterARestart()
    {
        var store = new MemoryKeyValueStore();
        var rig = Build(store);
        rig.Music.MuteMusic();
        Assert.True(rig.Audio.Mixer.TryGetFloat("MusicVol", out var db) && db == -80f);
        Assert.Equal(0f, store.GetFloat("MusicMute"));

        // A new host on the same store: what the first one left is what the restart finds.
        var after = Build(store);
        Assert.True(after.Audio.Mixer.TryGetFloat("MusicVol", out var db2) && db2 == -80f);
        Assert.False(after.Music.checkmark!.ActiveSelf);
        // The two switches have separate keys, so silencing the music must leave the effects on
        // after the restart.
        Assert.True(after.Sfx.checkmark!.ActiveSelf);
    }

    [Fact]
    public void ANewSoundCutsThePreviousOneAndQuitSilencesBothChannels()
    {
        var rig = Build(new MemoryKeyValueStore());
        rig.Manager.PlaySound(AudioManager.Sounds.Button);
        // The second sound starts half a second into the first, which lasts 2 seconds. It must
        // take over the same source from time 0, and 2.1 seconds, just over its own length, must
        // then be enough to end it.
        rig.Host.AdvanceBy(0.5);
        rig.Manager.PlaySound(AudioManager.Sounds.BackButton);
        Assert.Same(OtherClip, rig.Manager.soundFXPlayer!.Clip);
        Assert.Equal(0, rig.Manager.soundFXPlayer.Time);
        rig.Host.AdvanceBy(2.1);
        Assert.False(rig.Manager.soundFXPlayer.IsPlaying);

        rig.Host.Quit();
        // Neither channel was muted before, so the -80 on both comes from quitting. The mixer is
        // read after the host has quit.
        Assert.True(rig.Audio.Mixer.TryGetFloat("MusicVol", out var m) && m == -80f);
        Assert.True(rig.Audio.Mixer.TryGetFloat("SFXVol", out var s) && s == -80f);
    }

    private sealed record ToggleRig(HeadlessHost Host, Toggle Toggle, Slider Slider, AudioSource Source);

    private static ToggleRig BuildToggle(IKeyValueStore store, bool toggleStartsOn = true)
    {
        var host = new HeadlessHost();
        host.Engine.Services.Set(store);
        Toggle toggle = null!;
        Slider slider = null!;
        AudioSource source = null!;
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            source = canvas.CreateChild("src").AddComponent<AudioSource>();
            var sliderObject = canvas.CreateChild("slider");
            sliderObject.AddImage(Color.White);
            slider = sliderObject.AddComponent<Slider>();
            var toggleObject = canvas.CreateChild("toggle");
            toggleObject.AddImage(Color.White);
            toggle = toggleObject.AddComponent<Toggle>();
            // Sets the starting state without raising a change, and before the volume control is
            // added, so a test can make the toggle disagree with the store.
            toggle.SetIsOnWithoutNotify(toggleStartsOn);
            var control = toggleObject.AddComponent<SMVolumeToggle>();
            (control.playerPrefKey, control.sliderToBlock) = ("musicOn", slider);
            control.audioObject.Add(source);
        });
        host.Open("S");
        host.RunFrames(1);
        return new ToggleRig(host, toggle, slider, source);
    }

    [Fact]
    public void AVolumeToggleOffMutesAndLocksItsSliderAndOnRestoresBoth()
    {
        var store = new MemoryKeyValueStore();
        var (host, toggle, slider, source) = BuildToggle(store);
        // Starting on an empty store must write the on state, so the first click below turns the
        // sound off.
        Assert.Equal(1f, store.GetFloat("musicOn"));

        host.Click(toggle.Owner);
        Assert.True(source.Mute);
        Assert.False(slider.Interactable);
        Assert.Equal(0f, store.GetFloat("musicOn"));

        host.Click(toggle.Owner);
        Assert.False(source.Mute);
        Assert.True(slider.Interactable);
        Assert.Equal(1f, store.GetFloat("musicOn"));
    }

    // A stored "off" muted the sources at start but left the slider movable until the toggle was pressed.
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, true)]
    [InlineData(1f, false, true)]
    public void AStoredToggleStateLocksOrFreesItsSliderFromTheStart(float stored, bool toggleStartsOn, bool on)
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat("musicOn", stored);
        var (_, toggle, slider, source) = BuildToggle(store, toggleStartsOn);
        // The stored value wins over the state the toggle was built with: with 0 stored and the
        // toggle built on, it ends up off, its source muted and its slider locked.
        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(!on, source.Mute);
        Assert.Equal(on, slider.Interactable);
    }

    [Fact]
    public void AVolumeSliderSetsItsSourcesAndRemembersTheValue()
    {
        var store = new MemoryKeyValueStore();
        // Stored before the scene is built, since the slider and its source must both show the
        // value after the first frame.
        store.SetFloat("vol", 0.25f);
        var (host, slider, source) = BuildSlider(store);
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.25f, source.Volume);

        // A press three quarters along the drawn width means 0.75. The results are compared to two
        // decimals, because the value comes from a pointer position.
        var r = slider.Rect.ScreenRect;
        host.MoveTo(new System.Numerics.Vector2(r.X + (r.Width * 0.75f), r.Center.Y));
        host.Press();
        host.Release();
        Assert.Equal(0.75f, source.Volume, 2);
        Assert.Equal(0.75f, store.GetFloat("vol"), 2);
    }

    // Settings were written to disk only when the game quit, so a crash lost every change of the session.
    [Fact]
    public void VolumeSettingsReachTheDiskOnceThePlayerLetsGo()
    {
        var folder = Directory.CreateTempSubdirectory("stackline-volume-");
        try
        {
            // Each call opens a new store on the folder, so it reads the file and not the values
            // the first store holds in memory. The fallback of -1 marks a missing key and cannot
            // pass for a volume.
            float OnDisk(string key) => new FileKeyValueStore(folder.FullName, new RecordingLog()).GetFloat(key, -1f);
            var store = new FileKeyValueStore(folder.FullName, new RecordingLog());
            store.SetFloat("vol", 0.25f);
            // Puts 0.25 on disk first, so the check during the drag has a known old value to find.
            store.Save();
            var (host, slider, _) = BuildSlider(store);
            var r = slider.Rect.ScreenRect;
            host.MoveTo(new System.Numerics.Vector2(r.X + (r.Width * 0.25f), r.Center.Y));
            host.Press();
            host.DragTo(new System.Numerics.Vector2(r.X + (r.Width * 0.75f), r.Center.Y));
            // The pointer is still held at 0.75, yet the disk must keep the old 0.25; only letting
            // go may write the new value.
            Assert.Equal(0.25f, OnDisk("vol"), 2);

            host.Release();
            Assert.Equal(0.75f, OnDisk("vol"), 2);

            // The toggle shares the store and starts on, so one click makes it 0. That must reach
            // the disk without a call to Save from the test.
            var (toggleHost, toggle, _, _) = BuildToggle(store);
            toggleHost.Click(toggle.Owner);
            Assert.Equal(0f, OnDisk("musicOn"));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The key is fixed to "vol", so a caller who wants a stored starting volume sets that key
    /// before calling.
    /// </summary>
    private static (HeadlessHost Host, Slider Slider, AudioSource Source) BuildSlider(IKeyValueStore store)
    {
        var host = new HeadlessHost();
        host.Engine.Services.Set<IKeyValueStore>(store);
        Slider slider = null!;
        AudioSource source = null!;
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            source = canvas.CreateChild("src").AddComponent<AudioSource>();
            var o = canvas.CreateObject("slider", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 40));
            o.AddImage(Color.White);
            slider = o.AddComponent<Slider>();
            var control = o.AddComponent<SMVolumeSlider>();
            control.playerPrefKey = "vol";
            control.audioObject.Add(source);
        });
        host.Open("S");
        host.RunFrames(1);
        return (host, slider, source);
    }
}
