using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>The tween runner a screen component builds on: the one its engine steps, else the current one.</summary>
public static class ScreenTweens
{
    public static TweenRunner Runner(Component component) =>
        component.Engine.GetFrameSystem<TweenRunner>() ?? TweenRunner.Current;
}
