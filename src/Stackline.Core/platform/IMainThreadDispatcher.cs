namespace Stackline.Platform;

/// <summary>
/// Runs work on the main thread (the engine's queue, drained at the start of each frame). Services whose
/// completions touch game state post them through this, whatever thread the completion arrived on.
/// </summary>
public interface IMainThreadDispatcher
{
    void Post(Action work);
}
