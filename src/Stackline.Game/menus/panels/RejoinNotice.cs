using Stackline.Engine;
using Stackline.Game.Resume;

namespace Stackline.Game.Menus;

/// <summary>
/// Shown over the menu at the start of a run that kept an online match: "Rejoining your online match…" while its
/// room is checked, then, when it cannot be rejoined, the reason and a button that closes the notice.
/// </summary>
public static class RejoinNotice
{
    public sealed record Controls(ScreenObject Root, LocalizedText Message, Button Ok);

    public const string CheckingKey = "mm_rejoin_checking";

    public static Controls? Build(MenuScene m)
    {
        if (m.Context.Engine.Services.Find<KeptOnlineMatch>() is not { Checked: false } kept || kept.Read() is not { } note)
        {
            return null;
        }

        // One check a run: a menu opened again later (after the match) has nothing of this to say.
        kept.Checked = true;
        kept.Checking = true;
        var kit = m.Kit;
        var (root, backing, card) = kit.Overlay(m.Canvas, "RejoinNotice");
        var text = kit.Label(card, "Message", "^" + CheckingKey, 52f);
        text.WordWrap = true;
        var message = text.Owner.GetComponent<LocalizedText>()!;
        var ok = kit.TextButton(card, "Ok", "^mm_rejoin_ok");
        ok.Owner.SetActive(false);
        ok.OnClick.AddListener(() => root.SetActive(false));
        m.Layout.Add(f =>
        {
            var width = MathF.Min(f.Size.X - 60f, 1000f);
            MenuScene.Place(backing, 0f, 0f, width, 480f);
            MenuScene.Place(message.Owner, 0f, 90f, width - 60f, 220f);
            MenuScene.Place(ok.Owner, 0f, -140f, MathF.Min(width - 100f, 700f), 130f);
        });

        var controls = new Controls(root, message, ok);
        var check = root.AddComponent<OnlineRejoin>();
        check.kept = kept;
        check.note = note;
        check.notice = controls;
        check.loader = m.Loader;
        return controls;
    }
}
