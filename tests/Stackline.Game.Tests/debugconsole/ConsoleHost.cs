using System.Diagnostics;
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Game.DebugConsole;
using Stackline.Platform;
using Stackline.Service;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.DebugConsole;

/// <summary>
/// The game's whole scene catalogue on a headless host (silent audio, the game's resources), its service client
/// pointed at <paramref name="origin"/>, with the console's settings given. Controls are found by their names, which
/// are the handlers they run, and pressed as a person would; <see cref="RunUntil"/> runs frames, bounded in time,
/// while answers come back from the server.
/// </summary>
public sealed class ConsoleHost
{
    /// <summary>How long a wait for the server's answer may last before it fails: ample on a machine under heavy load.</summary>
    public const double WaitLimit = 90;

    public ConsoleHost(string origin = "http://127.0.0.1:9", ConsoleSettings? settings = null, int width = 1080, int height = 1920, string? realtimeOrigin = null)
    {
        Host = new HeadlessHost(width, height);
        Host.Engine.AddFrameSystem(new TweenRunner());
        var realtime = ServiceSettings.RealtimeBaseFor(realtimeOrigin ?? origin);
        Host.Engine.Services.Set(ServiceSettings.ForServer(origin) with { WsPathProduction = realtime, WsPathDebug = realtime, RequestTimeout = TimeSpan.FromSeconds(60) });
        Host.Engine.Services.Set(settings ?? new ConsoleSettings { RoomPassword = "123", Developer = true });
        CompositionRoot.Compose(Host.Engine, new DeviceSetup
        {
            Store = new MemoryKeyValueStore(),
            Log = Host.Log,
            Random = new SystemRandomSource(1),
            Audio = new AudioSystem(new SilentAudioDevice()),
            Links = Links,
            Credentials = Credentials,
        });
    }

    public HeadlessHost Host { get; }

    public RecordingLinks Links { get; } = new();

    public MemoryCredentialStore Credentials { get; } = new();

    public RecordingLog Log => (RecordingLog)Host.Log;

    public string ActiveScene => Host.Engine.Scenes.ActiveSceneName;

    public void Open(string scene)
    {
        Host.Open(scene);
        Host.RunFrames(2);
    }

    /// <summary>The active scene's screen component of this kind.</summary>
    public T Screen<T>()
        where T : class => Host.Engine.Scenes.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {ActiveScene}");

    /// <summary>The object of that name anywhere in the active scene.</summary>
    public ScreenObject Find(string name) =>
        Host.Engine.Scenes.Active!.Roots.Select(r => Find(r, name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException($"no object '{name}' in {ActiveScene}");

    /// <summary>Presses the button of that name and lets a scene change that it asks for take place.</summary>
    public void Press(string button)
    {
        var o = Find(button);
        Assert.True(o.GetComponent<Button>() != null, $"'{button}' is no button");
        Host.Click(o);
        Host.RunFrames(1);
    }

    /// <summary>Focuses the field of that name, empties it and types the text.</summary>
    public void Type(string field, string text)
    {
        var input = Find(field).GetComponent<TextInput>()!;
        Host.Click(input.Owner);
        input.Value = string.Empty;
        Host.Type(text);
        Host.PressKey(Key.Enter);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the main-thread queue delivers answers at each.</summary>
    public void RunUntil(Func<bool> done, string what, double seconds = WaitLimit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("waited too long for " + what);
            }

            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the label shows this text in this colour; a timeout fails with what it shows instead.</summary>
    public void Expect(Text label, string text, Color color, double seconds = WaitLimit)
    {
        var clock = Stopwatch.StartNew();
        while ((label.Value, label.Color) != (text, color) && clock.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }

        Assert.Equal((text, color), (label.Value, label.Color));
    }

    /// <summary>Runs frames until the log holds a line starting with <paramref name="prefix"/> after the first <paramref name="skip"/> lines.</summary>
    public void ExpectLog(string prefix, int skip = 0, double seconds = WaitLimit) =>
        RunUntil(() => Log.Lines.Skip(skip).Any(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)), $"a log line '{prefix}'", seconds);

    public string WholeLog => string.Join("\n", Log.Lines.Select(l => l.Message));

    /// <summary>
    /// Keeps every text and colour the label shows at the end of each frame from now on: a state that passes (a
    /// fast connection skips "connecting") is checked on the record, not by catching it on the screen in time.
    /// </summary>
    public LabelHistory Record(Text label)
    {
        var history = new LabelHistory(label);
        Host.Engine.AddFrameSystem(history);
        return history;
    }

    private static ScreenObject? Find(ScreenObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>What a label showed, one entry per change, as seen at the end of each frame.</summary>
public sealed class LabelHistory(Text label) : IFrameSystem
{
    private readonly List<(string Text, Color Color)> _shown = [(label.Value, label.Color)];

    public IReadOnlyList<(string Text, Color Color)> Shown => _shown;

    public void Step(double deltaSeconds)
    {
        if (_shown[^1] != (label.Value, label.Color))
        {
            _shown.Add((label.Value, label.Color));
        }
    }
}

/// <summary>Links the console asked to open, kept in memory only.</summary>
public sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
