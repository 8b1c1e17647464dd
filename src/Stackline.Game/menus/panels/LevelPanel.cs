/*
 * Builds the level choice as a card with one button per entry of LevelKeys, where a press stores
 * the match settings in the shared loader and the scene changer added by PlayMatch then loads the
 * match.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>Play against the computer: one button per level, each setting the match and loading it.</summary>
public static class LevelPanel
{
    /// <summary>
    /// Order matters: an entry's index is the difficulty number given to the loader.
    /// </summary>
    public static readonly string[] LevelKeys = ["^mm_level_easy", "^mm_level_medium", "^mm_level_hard", "^mm_level_expert"];

    public static SubPanel Build(MenuScene m, out Button[] levels)
    {
        var p = SubPanel.Create(m, "LevelPanel", "^mm_level_title", Size);
        var hint = m.Kit.Label(p.Card, "Hint", "^mm_level_hint", 44f, MenuArt.Muted);
        var buttons = new Button[LevelKeys.Length];
        for (var level = 0; level < LevelKeys.Length; level++)
        {
            // The loop variable is shared by all passes and ends at 4, so each listener captures
            // its own copy.
            var difficulty = level;
            var b = m.Kit.TextButton(p.Card, $"Level{level}", LevelKeys[level]);
            b.OnClick.AddListener(() =>
            {
                m.Loader.SetCpuMatch(true);
                m.Loader.SetOnlineMatch(false);
                m.Loader.SetCpuDifficulty(difficulty);
            });
            m.PlayMatch(b);
            buttons[level] = b;
        }

        levels = buttons;
        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            MenuLayout.Place(hint.Owner, 0f, top, size.X - 100f, 60f);
            for (var i = 0; i < buttons.Length; i++)
            {
                // Rows are 150 apart and 124 high, leaving 26 between them. A 900 wide card gives
                // 700 wide buttons; below 820 they shrink, so 720 gives 600.
                MenuLayout.Place(buttons[i].Owner, 0f, top - 140f - (i * 150f), MathF.Min(700f, size.X - 120f), 124f);
            }
        });
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 900f), 900f);
}
