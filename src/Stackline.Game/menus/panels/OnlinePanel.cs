using System.Numerics;

namespace Stackline.Game.Menus;

/// <summary>Online play: the lobby is still to come, and the panel says so.</summary>
public static class OnlinePanel
{
    public static SubPanel Build(MenuScene m)
    {
        var p = SubPanel.Create(m, "OnlinePanel", "^mm_online_title", Size);
        var message = m.Kit.Label(p.Card, "Message", "^mm_online_soon", 50f);
        var detail = m.Kit.Label(p.Card, "Detail", "^mm_online_detail", 40f, MenuArt.Muted);
        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            MenuScene.Place(message.Owner, 0f, top - 90f, size.X - 100f, 200f);
            MenuScene.Place(detail.Owner, 0f, top - 330f, size.X - 100f, 200f);
        });
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1000f), 720f);
}
