using System.Numerics;
using Stackline.Platform;

namespace Stackline.Engine;

/// <summary>
/// The engine a host drives: one <see cref="Frame"/> per frame, then <see cref="Draw"/>.
/// A frame runs, in order: queued main-thread work, pointer and keyboard events, component starts and
/// per-frame steps, routines, the registered frame systems (tweens, animators), then due scene loads.
/// </summary>
public sealed class GameEngine
{
    private readonly List<IFrameSystem> _systems = [];
    private readonly InputFrame _input = new();
    private readonly RenderPass _renderPass;
    private float _timeScale = 1f;
    private IFrameScope? _scope;
    private int _scopeDepth;

    public GameEngine(ILog log, IInputSource input, IRenderer measure, ServiceSet? services = null)
    {
        Log = log;
        InputSource = input;
        Measure = measure;
        Services = services ?? new ServiceSet();
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue(log);
        Pointer = new PointerDispatcher(this);
        Keyboard = new Keyboard(_input);
        _renderPass = new RenderPass(this);
    }

    public ILog Log { get; }

    public GameTime Time { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public MainThreadQueue MainThread { get; }

    public PointerDispatcher Pointer { get; }

    public Keyboard Keyboard { get; }

    public IInputSource InputSource { get; }

    /// <summary>
    /// Entered around each frame, each scene loaded outside a frame, and the quit (see <see cref="IFrameScope"/>).
    /// Set once; one set while the engine is inside such a run is entered at once and left with it.
    /// </summary>
    public IFrameScope? Scope
    {
        get => _scope;
        set
        {
            if (_scope != null)
            {
                throw new InvalidOperationException("An engine's scope is set once.");
            }

            _scope = value;
            if (_scopeDepth > 0)
            {
                value?.Enter();
            }
        }
    }

    internal void EnterScope()
    {
        _scopeDepth++;
        _scope?.Enter();
    }

    internal void ExitScope()
    {
        _scope?.Exit();
        _scopeDepth--;
    }

    /// <summary>Services the game's components reach through the engine (store, audio, localisation, links).</summary>
    public ServiceSet Services { get; }

    /// <summary>Renderer used to measure text for layout; hosts pass their drawing renderer.</summary>
    public IRenderer Measure { get; }

    /// <summary>The number of live components, for diagnostics and benchmarks.</summary>
    public int ComponentCount => Lifecycle.Count;

    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    public void AddFrameSystem(IFrameSystem system) => _systems.Add(system);

    public void RemoveFrameSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetFrameSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void SetScreenSize(int width, int height)
    {
        Screen.Width = Math.Max(1, width);
        Screen.Height = Math.Max(1, height);
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// How fast game time runs against the host's clock: 1 normally, 0 to stand the game still (a pause).
    /// Components' per-frame steps, waits, tweens and animators all run on game time; input and drawing go on.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Runs one frame: <paramref name="deltaSeconds"/> of the host's clock, scaled into game time.</summary>
    public void Frame(double deltaSeconds)
    {
        EnterScope();
        try
        {
            RunFrame(deltaSeconds);
        }
        finally
        {
            ExitScope();
        }
    }

    private void RunFrame(double deltaSeconds)
    {
        InFrame = true;
        try
        {
            Time.UnscaledDeltaTime = (float)deltaSeconds;
            Time.UnscaledTime += deltaSeconds;
            deltaSeconds *= _timeScale;
            var deltaTime = (float)deltaSeconds;
            Time.DeltaTime = deltaTime;
            Time.Time += deltaSeconds;
            Time.FrameCount++;
            MainThread.Drain();
            _input.ClearFrameLists();
            InputSource.Poll(_input);
            _renderPass.Layout();
            Pointer.Process(_input);
            Keyboard.NoteKeys();
            Lifecycle.Frame(deltaTime);

            // Standing still holds even routines that wait a frame: a paused match must not creep on.
            if (_timeScale > 0)
            {
                Routines.Frame();
            }

            foreach (var system in _systems)
            {
                system.Step(deltaSeconds);
            }
        }
        finally
        {
            InFrame = false;
        }

        Scenes.EndOfFrame();
        Lifecycle.Compact();
    }

    internal void SceneClosed()
    {
        foreach (var system in _systems)
        {
            system.SceneClosed();
        }
    }

    /// <summary>Submits the frame's draw commands.</summary>
    /// <summary>How many frames have been drawn (a frame that loads a scene is not).</summary>
    public long DrawnFrames { get; private set; }

    public void Draw(IRenderer renderer)
    {
        _renderPass.Draw(renderer);
        DrawnFrames++;
    }

    /// <summary>Hands the frame's draw commands to a renderer that only looks at them (sizes, say); not a drawn frame.</summary>
    public void Survey(IRenderer renderer) => _renderPass.Draw(renderer);

    /// <summary>Tells every component the application is quitting.</summary>
    public void ApplicationQuit()
    {
        EnterScope();
        try
        {
            Lifecycle.ApplicationQuit();
        }
        finally
        {
            ExitScope();
        }
    }

    /// <summary>The topmost object taking pointer hits at a screen position (pixels, y up), after the last layout.</summary>
    public ScreenObject? HitTest(Vector2 screenPosition) => _renderPass.HitTest(screenPosition);

    internal void Relayout() => _renderPass.Layout();

    internal RootFrameInfo RootFrame(ScreenObject root)
    {
        var canvas = root.GetComponent<Canvas>();
        var scale = canvas?.ComputeScale(Screen.Width, Screen.Height) ?? 1f;
        return new RootFrameInfo(
            new RectF(0, 0, Screen.Width, Screen.Height),
            new Vector2(scale, scale),
            new Vector2(Screen.Width / scale, Screen.Height / scale));
    }
}

internal readonly record struct RootFrameInfo(RectF Rect, Vector2 Scale, Vector2 Size);
