using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The duel by keyboard: 1, 2, 3 pick the buttons left to right (rock, scissors, paper), as do R, S and P; the
/// pick goes the same way as a click on the button.
/// </summary>
public sealed class DuelKeys : Component
{
    public TurnPanel_Trigger? panel;

    /// <summary>The pick a typed character stands for, or -1.</summary>
    public static int PickOf(char typed) => char.ToLowerInvariant(typed) switch
    {
        '1' or 'r' => 0,
        '2' or 's' => 1,
        '3' or 'p' => 2,
        _ => -1,
    };

    protected override void Update(float deltaTime)
    {
        if (panel is not { startCountdown: true } || !panel.Owner.ActiveInHierarchy)
        {
            return;
        }

        foreach (var typed in Engine.Keyboard.TypedThisFrame)
        {
            if (PickOf(typed) is var pick and >= 0)
            {
                panel.PlayFirstPlayerCard(pick);
                return;
            }
        }
    }
}
