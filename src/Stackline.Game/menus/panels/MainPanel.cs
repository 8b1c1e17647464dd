using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>The first panel: the title, the ways to play, statistics, skins and quit; settings, help and more games as icons.</summary>
public static class MainPanel
{
    public sealed record Buttons(Button PlayCpu, Button PassAndPlay, Button Online, Button Stats, Button Skins, Button Quit, Button Settings, Button Help, Button MoreGames);

    public static Buttons Build(MenuScene m)
    {
        var panel = m.Panel("MainPanel");
        m.Main = panel;
        var kit = m.Kit;
        var title = panel.CreateChild("Title").AddImage(Color.White, kit.Art.Ui("Title"));
        title.PreserveAspect = true;
        title.RaycastTarget = false;
        // The skins' backgrounds run from dark to light (Candy): the line sits on a band of its own to stay readable.
        var tagline = panel.CreateChild("TaglineBand");
        tagline.AddImage(MenuArt.Backdrop.WithAlpha(0.85f)).RaycastTarget = false;
        kit.Label(tagline, "Tagline", "^mm_tagline", 44f, MenuArt.Muted).Owner.Rect.Stretch(0f);

        var buttons = new Buttons(
            kit.TextButton(panel, "PlayCpu", "^mm_play_cpu"),
            kit.TextButton(panel, "PassAndPlay", "^mm_play_local"),
            kit.TextButton(panel, "Online", "^mm_play_online"),
            kit.TextButton(panel, "Stats", "^mm_stats"),
            kit.TextButton(panel, "Skins", "^mm_skins"),
            kit.TextButton(panel, "Quit", "^mm_quit", back: true),
            kit.IconButton(panel, "Settings", MenuIcons.Settings),
            kit.IconButton(panel, "Help", MenuIcons.Glyph("?")),
            kit.IconButton(panel, "MoreGames", MenuIcons.MoreGames));

        m.Orientation.settingsButton = buttons.Settings.Rect;
        m.Orientation.storeButton = buttons.MoreGames.Rect;
        m.Orientation.helpButton = buttons.Help.Rect;

        var more = buttons.MoreGames.Owner.AddComponent<MoreGamesManager>();
        buttons.MoreGames.OnClick.AddListener(more.openLink);
        more.notice = panel.CreateText("LinkNotice", string.Empty, Vector2.Zero, new Vector2(1000, 60), 40, LinkNoticeColor);
        more.notice.Owner.SetActive(false);

        // No address set: no button (a guessed one would open the wrong page).
        buttons.MoreGames.Owner.SetActive(!string.IsNullOrWhiteSpace(m.Context.MoreGamesLink));
        buttons.Quit.OnClick.AddListener(() => m.Context.Engine.Quit());
        buttons.PassAndPlay.OnClick.AddListener(() =>
        {
            m.Loader.SetCpuMatch(false);
            m.Loader.SetOnlineMatch(false);
        });
        m.PlayMatch(buttons.PassAndPlay);

        Button[] column = [buttons.PlayCpu, buttons.PassAndPlay, buttons.Online, buttons.Stats, buttons.Skins, buttons.Quit];
        m.Layout.Add(f => Arrange(f, title.Owner, tagline, column, buttons));
        m.Layout.Add(f => MenuLayout.Place(more.notice.Owner, 0f, -f.HalfHeight + (f.Portrait ? 70f : 50f), MathF.Min(1000f, f.Size.X - 80f), 60f));
        return buttons;
    }

    private static readonly Color LinkNoticeColor = Color.FromRgb(0xFFB4A8);

    private static void Arrange(LayoutFrame f, ScreenObject title, ScreenObject tagline, Button[] column, Buttons b)
    {
        if (f.Portrait)
        {
            MenuLayout.Place(title, 0f, f.HalfHeight - 480f, MathF.Min(f.Size.X - 80f, 980f), 290f);
            MenuLayout.Place(tagline, 0f, f.HalfHeight - 665f, MathF.Min(f.Size.X - 80f, 900f), 70f);
            var top = f.HalfHeight - 820f;
            for (var i = 0; i < column.Length; i++)
            {
                MenuLayout.Place(column[i].Owner, 0f, top - (i * 168f), 760f, 140f);
            }

            var corner = f.HalfHeight - 150f;
            MenuLayout.Move(b.MoreGames.Owner, -f.HalfWidth + 150f, corner);
            MenuLayout.Move(b.Help.Owner, f.HalfWidth - 340f, corner);
            MenuLayout.Move(b.Settings.Owner, f.HalfWidth - 140f, corner);
        }
        else
        {
            MenuLayout.Place(title, 0f, f.HalfHeight - 190f, 980f, 270f);
            MenuLayout.Place(tagline, 0f, f.HalfHeight - 362f, 900f, 60f);
            for (var i = 0; i < column.Length; i++)
            {
                // Wide enough for the longest Spanish label ("Jugar contra la máquina") with room at its ends.
                var x = i % 2 == 0 ? -380f : 380f;
                MenuLayout.Place(column[i].Owner, x, 60f - ((i / 2) * 165f), 720f, 135f);
            }

            // The landscape sizes of the corner buttons would fill a quarter of the height: their faces are drawn
            // smaller, each kept 40 units from its corner.
            var inset = 40f + (IconFaceScale.CornerSide(f) / 2f);
            MenuLayout.Move(b.MoreGames.Owner, -f.HalfWidth + inset, f.HalfHeight - inset);
            MenuLayout.Move(b.Help.Owner, f.HalfWidth - inset, -f.HalfHeight + inset);
            MenuLayout.Move(b.Settings.Owner, f.HalfWidth - inset, f.HalfHeight - inset);
        }

        foreach (var icon in new[] { b.MoreGames, b.Help, b.Settings })
        {
            MenuKit.SetFaceSquare(icon, IconFaceScale.CornerSide(f));
        }
    }
}
