using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>
/// Sits on the winner panel and plays the result fanfare each time the panel opens. What the panel shows (the
/// banner, the way the match was won) is the View's to set.
/// </summary>
public sealed class EndScreenPanel : Component
{
    public PlayFanfareSound? fanfare;

    protected override void OnEnable() => fanfare?.PlaySound();
}
