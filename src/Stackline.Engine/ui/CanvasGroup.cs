namespace Stackline.Engine;

/// <summary>
/// Fades an object and everything below it (alphas multiply down the tree), and can switch off pointer hits
/// and interaction for the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing below takes pointer hits (so what lies underneath receives them).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons and other controls below do not react.</summary>
    public bool Interactable { get; set; } = true;
}
