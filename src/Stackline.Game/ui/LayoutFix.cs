using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Rebuilds its rectangle's layout at once each time it is enabled, twice in a row.</summary>
public sealed class LayoutFix : Component
{
    protected override void OnEnable()
    {
        // Nested layouts settle only on the second pass (inner sizes feed the outer one).
        LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
        LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
    }
}
