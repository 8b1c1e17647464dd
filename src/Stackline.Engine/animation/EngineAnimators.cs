using Stackline.Engine.Tweening;

namespace Stackline.Engine.Animation;

public static class EngineAnimators
{
    /// <summary>The engine's animator runner, registered as a frame system the first time it is asked for.</summary>
    public static AnimatorRunner Animators(this GameEngine engine) => engine.FrameSystem<AnimatorRunner>();
}
