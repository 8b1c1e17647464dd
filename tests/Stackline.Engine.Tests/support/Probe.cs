/*
 * Appends a tagged entry to a journal for each lifecycle call the engine makes, so tests can
 * compare call order, and counts updates in Frames. Probes share a journal when given the same
 * list; an entry uses the Journal and Tag held at the time of the call, so set both before the
 * calls of interest.
 */
namespace Stackline.Engine.Tests;

/// <summary>Writes each lifecycle call, tagged with its name, to a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "probe";

    public int Frames { get; private set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update(float deltaTime)
    {
        Frames++;
        Journal.Add($"{Tag}.Update");
    }

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");
}
