using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// Runs the engine without a window on a manual clock: each frame advances game time by <see cref="FrameStep"/>.
/// Pointer verbs set the simulated pointer and run one frame, so their events have been delivered when they return.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1080, int height = 1920, double frameStep = 1.0 / 60.0, ILog? log = null, ServiceSet? services = null)
    {
        FrameStep = frameStep;
        Log = log ?? new RecordingLog();
        Engine = new GameEngine(Log, Input, Renderer, services);
        Engine.SetScreenSize(width, height);
    }

    public GameEngine Engine { get; }

    public SimulatedInput Input { get; } = new();

    public RecordingRenderer Renderer { get; } = new();

    public ILog Log { get; }

    public double FrameStep { get; set; }

    public double Time => Engine.Time.Time;

    public void SetWindowSize(int width, int height) => Engine.SetScreenSize(width, height);

    /// <summary>Registers a scene builder (shorthand for the engine's scene manager).</summary>
    public HeadlessHost Register(string name, Action<Scene> build)
    {
        Engine.Scenes.Register(name, build);
        return this;
    }

    /// <summary>Loads a scene at once, outside any frame.</summary>
    public Scene Open(string name)
    {
        Engine.Scenes.LoadScene(name);
        return Engine.Scenes.Active!;
    }

    public void RunFrame(double step)
    {
        Engine.Frame(step);
        if (Engine.Scenes.LoadedAtEndOfFrame)
        {
            return;
        }

        Renderer.Clear(Color.Black);
        Engine.Draw(Renderer);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(FrameStep);
        }
    }

    /// <summary>
    /// Advances the host's clock by exactly this many seconds: whole frames, then one shorter frame for the rest.
    /// Game time moves as much at the engine's time scale of 1, and not at all while it is 0 (paused).
    /// </summary>
    public void AdvanceBy(double seconds)
    {
        var target = Engine.Time.UnscaledTime + seconds;
        while (target - Engine.Time.UnscaledTime > 1e-9)
        {
            RunFrame(Math.Min(FrameStep, target - Engine.Time.UnscaledTime));
        }
    }

    /// <summary>The centre of an object's rectangle on screen (pixels, y up).</summary>
    public static Vector2 CenterOf(ScreenObject o) => o.Rect.ScreenRect.Center;

    public void MoveTo(Vector2 screenPosition)
    {
        Input.PointerPosition = screenPosition;
        RunFrames(1);
    }

    public void MoveTo(ScreenObject o) => MoveTo(CenterOf(o));

    public void Press()
    {
        Input.PointerHeld = true;
        RunFrames(1);
    }

    public void Release()
    {
        Input.PointerHeld = false;
        RunFrames(1);
    }

    public void Click(ScreenObject o)
    {
        MoveTo(o);
        Press();
        Release();
    }

    /// <summary>Presses on one object, moves to another in even steps (one frame each) and releases there.</summary>
    public void Drag(ScreenObject from, ScreenObject to, int steps = 5) => Drag(CenterOf(from), CenterOf(to), steps);

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveTo(from);
        Press();
        DragTo(to, steps);
        Release();
    }

    /// <summary>With the pointer held, moves it to a position in even steps, one frame each.</summary>
    public void DragTo(Vector2 to, int steps = 5)
    {
        var from = Input.PointerPosition;
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
    }

    /// <summary>Types text into the focused control on the next frame.</summary>
    public void Type(string text)
    {
        Input.QueueText(text);
        RunFrames(1);
    }

    /// <summary>Presses a key for one frame, optionally with Control held (Control+V pastes) or Shift (Shift+Tab).</summary>
    public void PressKey(Key key, bool control = false, bool shift = false)
    {
        if (control)
        {
            Input.KeysHeld.Add(Key.LeftControl);
        }

        if (shift)
        {
            Input.KeysHeld.Add(Key.LeftShift);
        }

        Input.QueueKey(key);
        RunFrames(1);
        Input.KeysHeld.Remove(Key.LeftControl);
        Input.KeysHeld.Remove(Key.LeftShift);
    }

    public void Quit() => Engine.ApplicationQuit();
}
