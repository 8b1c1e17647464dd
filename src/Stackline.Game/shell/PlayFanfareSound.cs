using Stackline.Engine;

namespace Stackline.Game.Shell;

/// <summary>Plays the result fanfare when the end-of-match presentation asks for it.</summary>
public sealed class PlayFanfareSound : Component
{
    public AudioManager? audioManager;

    public void PlaySound() => audioManager?.PlaySound(AudioManager.Sounds.ResultFanfare);
}
