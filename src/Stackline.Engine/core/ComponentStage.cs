namespace Stackline.Engine;

/// <summary>Where a component is in its life. Stages only move forward.</summary>
public enum ComponentStage
{
    /// <summary>Added to an object; not yet woken (its object has not been active yet).</summary>
    Created,

    /// <summary>Woken: <see cref="Component.Awake"/> has run.</summary>
    Awake,

    /// <summary><see cref="Component.Start"/> has run; the component takes per-frame steps while enabled.</summary>
    Started,

    /// <summary>Destroyed: receives nothing any more.</summary>
    Destroyed,
}
