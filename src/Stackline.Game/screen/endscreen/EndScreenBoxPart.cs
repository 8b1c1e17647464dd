using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Sits on a part of the end screen's box that shows and hides (the rematch rows) and refits the box at once,
/// so the buttons are where they are drawn in the very frame the part appears.
/// </summary>
public sealed class EndScreenBoxPart : Component
{
    public EndScreenBox? box;

    protected override void OnEnable() => box?.Fit();

    protected override void OnDisable() => box?.Fit();
}
