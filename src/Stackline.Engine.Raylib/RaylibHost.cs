using System.Diagnostics;
using Raylib_cs;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Runs the engine in a resizable, high-DPI aware Raylib window at 60 frames per second. The only class that reads
/// Raylib's time and input. Closing the window quits the application.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    // How long a new scene's first frame may wait for its textures beyond the ones it draws; the rest are streamed.
    private const double FirstFrameUploadMs = 250.0;

    private readonly RaylibHostOptions _options;
    private readonly ILog _log;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly IAudioDevice _audioDevice;
    private readonly TexturePreloader _preloader;
    private readonly TextureStaging _staging;
    private readonly SlowFrameLog _slowFrames;
    private bool _audioOpened;
    private Scene? _preloadedScene;
    private bool _nominalStep = true;
    private int _shotsTaken;
    private long _lastPresented;

    public RaylibHost(RaylibHostOptions options, ILog log, ServiceSet? services = null)
    {
        _options = options;
        _log = log;
        _slowFrames = new SlowFrameLog(log, options.LogEachSlowFrame);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (options.FitToMonitor)
        {
            FitWindowToMonitor(options.Width, options.Height);
        }

        Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        _input = new RaylibInput(X11ButtonEvents.TryOpen(log));
        _renderer = new RaylibRenderer(log);
        _renderer.LoadFont(options.FontPath);
        _preloader = new TexturePreloader(_renderer, log);
        _renderer.Preloader = _preloader;

        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            _audioOpened = true;
            _audioDevice = new RaylibAudioDevice(log);
        }
        else
        {
            _audioDevice = new SilentAudioDevice(log, "the audio device failed to open");
        }

        Engine = new GameEngine(log, _input, _renderer, services);
        Engine.Services.Set(new AudioSystem(_audioDevice));
        _staging = new TextureStaging(Engine, _renderer, _preloader);
        Engine.Services.Set<ITextureStaging>(_staging);
        SetScreenSize();
    }

    public GameEngine Engine { get; }

    /// <summary>What is on the GPU now.</summary>
    public ResidentTextures GpuTextures => _renderer.Resident;

    /// <summary>Whether the window's font has a picture of this character (the rest draw as '?').</summary>
    public static bool LoadsGlyph(char c) => RaylibRenderer.LoadsGlyph(c);

    private static void FitWindowToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var maxWidth = (int)(Raylib.GetMonitorWidth(monitor) * 0.9f);
        var maxHeight = (int)(Raylib.GetMonitorHeight(monitor) * 0.9f);
        if (maxWidth <= 0 || maxHeight <= 0 || (width <= maxWidth && height <= maxHeight))
        {
            return;
        }

        var scale = Math.Min((float)maxWidth / width, (float)maxHeight / height);
        var fitted = (W: (int)(width * scale), H: (int)(height * scale));
        Raylib.SetWindowSize(fitted.W, fitted.H);
        Raylib.SetWindowPosition((Raylib.GetMonitorWidth(monitor) - fitted.W) / 2, (Raylib.GetMonitorHeight(monitor) - fitted.H) / 2);
    }

    /// <summary>Milliseconds from process start to the end of the first drawn frame, once known.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Opens the first scene and runs until the window closes, the game quits, or a screenshot is taken.</summary>
    public int Run(string firstScene)
    {
        Engine.Scenes.LoadScene(firstScene);
        var frames = 0;
        var shotFrames = 0;
        var exitCode = 0;
        var nominal = 1.0 / (_options.TargetFps > 0 ? _options.TargetFps : 60);
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            SetScreenSize();

            // A long stall (window drag, breakpoint) must not fast-forward the game.
            var dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            var step = _nominalStep ? nominal : dt;
            _nominalStep = false;
            Engine.Frame(step);
            _audioDevice.Update();
            if (Engine.Scenes.LoadedAtEndOfFrame)
            {
                // The new scene starts next frame; the window keeps showing the last picture until then.
                continue;
            }

            var updated = Stopwatch.GetTimestamp();
            PreloadTextures();
            var uploaded = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            _renderer.Clear(Color.Black);
            Engine.Draw(_renderer);
            var drawn = Stopwatch.GetTimestamp();
            frames++;
            if (shotFrames > 0 || _options.ScreenshotWhen == null || _options.ScreenshotWhen())
            {
                shotFrames++;
            }

            // F9: raylib itself saves a picture into the working folder on F12.
            if (_options.ScreenshotFolder != null && _input.WasPressed(KeyboardKey.F9))
            {
                SaveScreenshot(Path.Combine(_options.ScreenshotFolder, $"shot-{++_shotsTaken:00}.png"));
            }

            if (_options.ScreenshotPath != null && shotFrames >= _options.ScreenshotFrames)
            {
                exitCode = SaveScreenshot(_options.ScreenshotPath) ? 0 : 1;
                Raylib.EndDrawing();
                break;
            }

            Raylib.EndDrawing();
            NoteSlowFrame(new FrameParts(
                Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds,
                Stopwatch.GetElapsedTime(updated, uploaded).TotalMilliseconds,
                Stopwatch.GetElapsedTime(uploaded, drawn).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawn).TotalMilliseconds));
            if (frames == 1)
            {
                FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _log.Info($"First frame drawn after {FirstFrameMilliseconds:F0} ms");
            }
        }

        _slowFrames.Flush(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _log.Info($"Textures on the GPU: {_renderer.UploadedCount}, {_renderer.UploadedBytes / (1024.0 * 1024.0):F1} MB");
        Engine.ApplicationQuit();
        return exitCode;
    }

    private void SetScreenSize()
    {
        var width = Raylib.GetScreenWidth();
        Engine.SetScreenSize(width, Raylib.GetScreenHeight());
        _renderer.PixelScale = width > 0 && Raylib.GetRenderWidth() > 0 ? Raylib.GetRenderWidth() / (float)width : 1f;
    }

    /// <summary>
    /// Once a scene is built (its components have started), frees the textures it does not show and queues those it
    /// shows for the GPU at the size it draws them, uploading as many as a short budget allows before the scene's
    /// first frame; then uploads what each frame's budget allows, and switches the pictures a skin change waits for
    /// once they are all on the GPU. What a frame draws that is still queued is uploaded by the draw. The frame after
    /// a scene's first moves game time by one nominal step: that first frame's uploads are not game time.
    /// </summary>
    private void PreloadTextures()
    {
        if (!ReferenceEquals(Engine.Scenes.Active, _preloadedScene))
        {
            _preloadedScene = Engine.Scenes.Active;
            var shown = ShownTextures.Of(Engine);
            _renderer.UnloadAllBut(shown.Concat(_staging.Waiting).ToHashSet());
            _preloader.Queue(Engine, shown, TextureNeeds.Of(Engine, _renderer.PixelScale));

            // Streaming waits a frame: it lets go of pictures too big to stream, and this frame may draw one
            // (a full-screen background), which is better uploaded from its decoded image than loaded anew.
            _preloader.UploadBeforeFirstFrame(FirstFrameUploadMs);

            // The wait across a scene change is a load, not a slow frame.
            _lastPresented = 0;
            _nominalStep = true;
            return;
        }

        _preloader.UploadWithinBudget();
        _staging.Update();
    }

    // A frame that took longer than the display's refresh showed the previous picture twice: a visible stall.
    private void NoteSlowFrame(FrameParts parts)
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastPresented != 0)
        {
            _slowFrames.Note(now / (double)Stopwatch.Frequency, Stopwatch.GetElapsedTime(_lastPresented, now).TotalMilliseconds, parts);
        }

        _lastPresented = now;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of the open scenes, each moving game time by <paramref name="step"/>, and
    /// times the parts of each. For benchmarks: with a target of 0 frames per second nothing waits between frames.
    /// </summary>
    public FrameSplit[] RunTimed(int frames, double step)
    {
        var splits = new FrameSplit[frames];
        var ticksPerMs = Stopwatch.Frequency / 1000.0;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            SetScreenSize();
            Engine.Frame(step);
            PreloadTextures();
            var updated = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            _renderer.Clear(Color.Black);
            Engine.Draw(_renderer);
            var submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var presented = Stopwatch.GetTimestamp();
            splits[i] = new FrameSplit((updated - start) / ticksPerMs, (submitted - updated) / ticksPerMs, (presented - submitted) / ticksPerMs);
        }

        return splits;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _input.Dispose();
        if (_audioDevice is IDisposable d)
        {
            d.Dispose();
        }

        if (_audioOpened)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Screenshot could not be saved: {full}: {e.Message}");
            return false;
        }

        // Draws are batched; flush them so the read-back sees this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            _log.Info($"Screenshot saved: {full}");
        }
        else
        {
            _log.Error($"Screenshot could not be saved: {full}");
        }

        return ok;
    }
}
