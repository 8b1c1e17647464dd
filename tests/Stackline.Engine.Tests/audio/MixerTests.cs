/*
 * Checks how decibel levels set on the mixer become the linear gain a source plays at. The first
 * test sets two parameters that both act on the music group and reads the gain through a source
 * routed to it; the second sends a volume to decibels and back.
 */
using Stackline.Engine;

namespace Stackline.Engine.Tests.Audio;

public class MixerTests
{
    // Switch level, volume level (both dB) -> what a source on the music group sends to the device.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(0f, -6.0206f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    public void AChannelsSwitchAndVolumeLevelsBothReachItsSources(float switchDb, float volumeDb, float gain)
    {
        var audio = new AudioSystem(new SilentAudioDevice());
        audio.Mixer.SetFloat("MusicVol", switchDb);
        audio.Mixer.SetFloat(AudioSystem.MusicLevelParameter, volumeDb);
        var source = new AudioSource { Output = audio.Music, Volume = 1f };
        Assert.Equal(gain, source.EffectiveGain, 3);
        // The effects group must stay at full gain, or the music parameters would be leaking into
        // it.
        Assert.Equal(1f, audio.Effects.Gain);
    }

    /// <summary>
    /// Zero is the edge case, as its logarithm is minus infinity. Its level has to come back below
    /// about 0.00005 to pass at four decimals.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void AVolumeTurnedIntoDecibelsComesBackAsTheSameGain(float volume) =>
        Assert.Equal(volume, AudioMixer.DecibelsToGain(AudioMixer.GainToDecibels(volume)), 4);
}
