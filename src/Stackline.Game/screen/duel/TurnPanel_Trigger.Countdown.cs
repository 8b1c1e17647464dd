using Models;
using Stackline.Platform;

namespace Stackline.Game.Screen;

// The offline duel's per-frame step, ready for the View's frame to call.
public sealed partial class TurnPanel_Trigger
{
    /// <summary>
    /// Runs the countdown of an offline duel by one frame. When it runs out, a player one without a pick gets a
    /// random one, and so does the computer; the result is shown. True in the frame the result was shown (the
    /// View then waits 2 s and acts on it).
    /// </summary>
    public bool AdvanceCountdown(float deltaTime, bool againstComputer, IRandomSource random)
    {
        if (!IsActiveAndEnabled || !startCountdown || countdown <= 0f)
        {
            return false;
        }

        countdown -= deltaTime;
        UpdateCountdown();
        if (countdown > 0f)
        {
            return false;
        }

        countdown = 0f;
        startCountdown = false;
        if (TurnManager.playerOneChoice == PlayerChoice.None)
        {
            PlayFirstPlayerCard(RandomPick(random));
        }

        if (againstComputer && TurnManager.playerTwoChoice == PlayerChoice.None)
        {
            PlaySecondPlayerCard(RandomPick(random));
        }

        ShowWinner();
        return true;
    }

    /// <summary>Rock, Scissors or Paper, equally likely.</summary>
    public static int RandomPick(IRandomSource random) => random.Range(0, 3);
}
