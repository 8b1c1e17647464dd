using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The start-duel panel: countdown, three pick buttons, one icon per player and a message line.</summary>
public sealed class TurnPanel_Trigger : Component
{
    public float countdownStart = 3f;

    public float countdown;

    public bool startCountdown = true;

    /// <summary>The duel has been decided (not a tie).</summary>
    public bool started;

    public int lastCountdown = 3;

    public View? view;

    public void ShowPanel()
    {
    }

    public void HidePanel()
    {
    }

    public void UpdateText(string key)
    {
    }

    public void PlayFirstPlayerCard(int card)
    {
    }

    public void PlaySecondPlayerCard(int card)
    {
    }

    public int ShowWinner() => 0;

    public void UpdateCountdown()
    {
    }
}
