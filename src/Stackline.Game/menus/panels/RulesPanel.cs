using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>The menu's "How to play": the rules pages on a panel of their own.</summary>
public static class RulesPanel
{
    public static SubPanel Build(MenuScene m, out RulesPager pager)
    {
        var p = SubPanel.Create(m, "RulesPanel", "^mm_rules", Size);
        pager = RulesPages.Build(p.Card, m.Kit, m.Skins, m.Layout, Size);
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1240f), f.Portrait ? 1600f : 1000f);
}
