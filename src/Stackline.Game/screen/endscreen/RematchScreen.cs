/*
 * Displays the seconds `RematchGate` counts down; the gate's cast drops the fraction, so 0.9 s
 * left already reads 0.
 */
using System.Globalization;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The rematch offer's countdown, in whole seconds.</summary>
public sealed class RematchScreen : Component
{
    public Text? rematchCounter;

    public void UpdateCounter(int count)
    {
        if (rematchCounter != null)
        {
            rematchCounter.Value = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
