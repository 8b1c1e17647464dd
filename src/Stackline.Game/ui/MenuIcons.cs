/*
 * Draws icons for MenuKit.IconButton, which passes in the object to fill. Settings and MoreGames
 * can be handed over directly, while Glyph returns such a drawing action for a given text.
 */
using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Simple icons made of rectangles and glyphs, drawn into a stretched "Icon" object.</summary>
public static class MenuIcons
{
    /// <summary>Three slider lines with knobs: the settings.</summary>
    public static void Settings(ScreenObject icon)
    {
        float[] knobs = [0.3f, 0.7f, 0.45f];
        for (var i = 0; i < 3; i++)
        {
            var y = 0.2f + (i * 0.3f);
            Part(icon, $"Line{i}", new Vector2(0.05f, y - 0.04f), new Vector2(0.95f, y + 0.04f), MenuArt.Ink);
            Part(icon, $"Knob{i}", new Vector2(knobs[i] - 0.1f, y - 0.12f), new Vector2(knobs[i] + 0.1f, y + 0.12f), MenuArt.Accent);
        }
    }

    /// <summary>A grid of four tiles: more games.</summary>
    public static void MoreGames(ScreenObject icon)
    {
        for (var i = 0; i < 4; i++)
        {
            // Column is i % 2 and row is i / 2, so tile 3 starts at (0.55, 0.55) and spans 0.57 to
            // 0.98.
            var x = (i % 2) * 0.55f;
            var y = (i / 2) * 0.55f;
            Part(icon, $"Tile{i}", new Vector2(x + 0.02f, y + 0.02f), new Vector2(x + 0.43f, y + 0.43f), i == 1 ? MenuArt.Accent : MenuArt.Ink);
        }
    }

    public static Action<ScreenObject> Glyph(string glyph) => icon =>
    {
        icon.AddText(glyph, 120f, MenuArt.Ink);
        // Replaces the 120 above on each update with a share of the icon's height.
        icon.AddComponent<FontFollowsHeight>();
    };

    private static void Part(ScreenObject parent, string name, Vector2 min, Vector2 max, Color color)
    {
        var o = parent.CreateChild(name);
        o.Rect.AnchorMin = min;
        o.Rect.AnchorMax = max;
        // With no size added to the anchors, the part scales with its parent.
        o.Rect.SizeDelta = Vector2.Zero;
        o.AddImage(color).RaycastTarget = false;
    }
}
