using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Folds the end panel away so the final board can be looked at, and back: folded, only a button to bring the result
/// back stays, and the panel's dimming goes.
/// </summary>
public sealed class EndPanelFold : Component
{
    public ScreenObject? box;
    public Image? dimming;
    public ScreenObject? unfoldButton;

    public bool Folded { get; private set; }

    public void Fold() => Set(true);

    public void Unfold() => Set(false);

    // Every opening of the panel shows the result first.
    protected override void OnEnable() => Set(false);

    private void Set(bool folded)
    {
        Folded = folded;
        box?.SetActive(!folded);
        unfoldButton?.SetActive(folded);
        if (dimming != null)
        {
            dimming.Enabled = !folded;
        }
    }
}
