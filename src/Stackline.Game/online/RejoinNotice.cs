using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Online;

/// <summary>
/// Shown over the menu at the start of a run that kept an online match: "Rejoining your online match…" while its
/// room is checked, then, when it cannot be rejoined, the reason and a button that closes the notice.
/// </summary>
public static class RejoinNotice
{
    public sealed record Controls(ScreenObject Root, LocalizedText Message, Button Ok);

    public const string CheckingKey = "mm_rejoin_checking";

    /// <summary>The notice over <paramref name="canvas"/> when a kept online match waits for its check; null otherwise.</summary>
    public static Controls? Build(GameContext context, ScreenObject canvas, MenuKit kit, MenuLayout layout, callLevelLoader loader)
    {
        if (context.Engine.Services.Get<KeptOnlineMatch>() is not { Checked: false } kept || kept.Read() is not { } note)
        {
            return null;
        }

        // One check a run: a menu opened again later (after the match) has nothing of this to say.
        kept.Checked = true;
        kept.Checking = true;
        var (root, backing, card) = kit.Overlay(canvas, "RejoinNotice");
        var text = kit.Label(card, "Message", "^" + CheckingKey, 52f);
        text.WordWrap = true;
        var message = text.Owner.GetComponent<LocalizedText>()!;
        var ok = kit.TextButton(card, "Ok", "^mm_rejoin_ok");
        ok.Owner.SetActive(false);
        ok.OnClick.AddListener(() => root.SetActive(false));
        layout.Add(f =>
        {
            var width = MathF.Min(f.Size.X - 60f, 1000f);
            MenuLayout.Place(backing, 0f, 0f, width, 480f);
            MenuLayout.Place(message.Owner, 0f, 90f, width - 60f, 220f);
            MenuLayout.Place(ok.Owner, 0f, -140f, MathF.Min(width - 100f, 700f), 130f);
        });

        var controls = new Controls(root, message, ok);
        var check = root.AddComponent<OnlineRejoin>();
        check.kept = kept;
        check.note = note;
        check.notice = controls;
        check.loader = loader;
        return controls;
    }
}
