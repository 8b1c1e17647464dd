using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The online move timer's number, in whole seconds.</summary>
public sealed class OnlineTimer : Component
{
    public Text? counter;

    public void UpdateTimer(int time)
    {
    }

    public void DeactivateTimer()
    {
    }
}
