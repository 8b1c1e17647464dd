using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

/// <summary>
/// A headless host with the game's own translations and pictures, given as the services the screen's parts
/// require (the engine steps tweens and animators itself). <see cref="Build"/> opens a scene with one canvas and hands the canvas to the test.
/// </summary>
public sealed class FxHost
{
    public FxHost()
    {
        Localization = new Localization(Host.Log, "EN");
        Localization.LoadFolder(Path.Combine(ResourceLibrary.DefaultRoot, "Localization"));
        Host.Engine.Services.Set(Localization);
        Host.Engine.Services.Set(new ResourceLibrary(ResourceLibrary.DefaultRoot, Host.Log));
    }

    public HeadlessHost Host { get; } = new();

    public Localization Localization { get; }

    public RecordingLog Log => (RecordingLog)Host.Log;

    public ScreenObject Build(Action<ScreenObject> build)
    {
        ScreenObject? canvas = null;
        Host.Register("S", scene =>
        {
            canvas = scene.CreateCanvas("Canvas");
            build(canvas);
        });
        Host.Open("S");
        return canvas!;
    }

    /// <summary>A picture that tests can tell apart from others by its name.</summary>
    public static Sprite Picture(string name) => new(name, new Texture(name + ".png", 8, 8));
}

/// <summary>A random source that returns the values it was given, in order.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private int _next;

    public int Range(int minInclusive, int maxExclusive)
    {
        var value = values[_next++ % values.Length];
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }
}
