/*
 * Shows the whole seconds that `MoveTimer.Step` passes in and keeps no time itself; `RematchGate`
 * hides the number once the move timer has finished.
 */
using System.Globalization;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The online move timer's number, in whole seconds.</summary>
public sealed class OnlineTimer : Component
{
    public Text? counter;

    protected override void Start()
    {
        // A text on the first child replaces a counter assigned earlier; otherwise that one stays.
        if (Owner.Children.Count > 0 && Owner.Children[0].GetComponent<Text>() is { } text)
        {
            counter = text;
        }
    }

    public void UpdateTimer(int time)
    {
        if (counter != null)
        {
            counter.Value = time.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void DeactivateTimer() => counter?.Owner.SetActive(false);
}
