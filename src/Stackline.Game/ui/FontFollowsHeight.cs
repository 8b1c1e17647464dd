using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Keeps a glyph's font size a share of its rectangle's height, for icons on buttons that resize.</summary>
public sealed class FontFollowsHeight : Component
{
    public float share = 0.9f;

    protected override void Update(float deltaTime)
    {
        if (GetComponent<Text>() is { } text)
        {
            text.FontSize = Rect.Size.Y * share;
        }
    }
}
