namespace Stackline.Game.Screen;

/// <summary>Carries this device's duel pick to the other device of an online match (3 clears it for the next bout).</summary>
public interface IDuelPickChannel
{
    void SendRockPaperScissorPlay(int card);
}
