using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Builds the start-duel panel under a parent the scene builder passes.
/// <code>
/// DuelPanelParts DuelPanelBuilder.Build(ScreenObject parent, View view)
/// </code>
/// The panel fills its parent (a dimmed backdrop that blocks the board) with a centred box of 900 x 1060 units:
/// the countdown, the blue and orange icons, the message line and the Rock, Scissors and Paper buttons, bound to
/// <c>PlayFirstPlayerCard(0/1/2)</c>. The panel starts shown; the View hides it in pass-and-play. The scene's builder
/// gives <see cref="DuelPanelParts.Panel"/> to the scene's parts (the View's <c>turnManagerScreen</c>); online picks go
/// out through the View's <c>onlineTest</c>.
/// </summary>
public static class DuelPanelBuilder
{
    public const float BoxWidth = 900f;
    public const float BoxHeight = 1060f;

    private static readonly string[] PickNames = ["Rock", "Scissors", "Paper"];
    private static readonly string[] IconNames = ["Rock", "Scissors", "Paper", "Hidden", "None"];

    public static DuelPanelParts Build(ScreenObject parent, View view)
    {
        var root = parent.CreateStretched("TurnPanel");
        root.AddImage(Color.Black.WithAlpha(0.55f));
        var group = root.AddComponent<CanvasGroup>();
        var box = root.CreateObject("Box", Vector2.Zero, new Vector2(BoxWidth, BoxHeight));
        // Sliced, so the rounded corners keep their drawn size on a box much larger than the picture.
        FxArt.Panel(FxArt.Art(root), box, "Panel", FxArt.PanelColor).Color = FxArt.PanelColor;

        var title = FxArt.Label(box, "Title", TurnPanel_Trigger.TitleKey, new Vector2(0, 436), new Vector2(820, 90), 64);
        var countdown = box.CreateText("Countdown", "3", new Vector2(0, 306), new Vector2(300, 170), 150, FxArt.Gold);
        var blueIcon = Side(box, "Blue", -230, "^duel_blue", FxArt.Blue);
        box.CreateText("Versus", "VS", new Vector2(0, 86), new Vector2(160, 100), 70);
        var orangeIcon = Side(box, "Orange", 230, "^duel_orange", FxArt.Orange);
        var message = FxArt.Label(box, "Message", TurnPanel_Trigger.ChooseKey, new Vector2(0, -144), new Vector2(840, 90), 52);

        var panel = root.AddComponent<TurnPanel_Trigger>();
        root.AddComponent<DuelKeys>().panel = panel;
        panel.view = view;
        panel.blueIcon = blueIcon;
        panel.orangeIcon = orangeIcon;
        panel.countDownText = countdown;
        panel.flavorText = message;
        panel.title = title.Owner.GetComponent<LocalizedText>();
        for (var i = 0; i < IconNames.Length; i++)
        {
            panel.blueIcons[i] = FxArt.Sprite(root, "Sprites/Duel/Blue" + IconNames[i]);
            panel.orangeIcons[i] = FxArt.Sprite(root, "Sprites/Duel/Orange" + IconNames[i]);
        }

        var buttons = new Button[3];
        for (var pick = 0; pick < 3; pick++)
        {
            buttons[pick] = PickButton(box, panel, pick);
            panel.buttons[pick] = buttons[pick].Owner;
        }

        panel.breakdownAnim = DuelPanelClips.Add(root, box.Rect, group);
        return new DuelPanelParts(panel, root, buttons);
    }

    private static Image Side(ScreenObject box, string side, float x, string nameKey, Color color)
    {
        var icon = box.CreateImage(side + "Icon", new Vector2(x, 106), new Vector2(230, 230), Color.White);
        icon.PreserveAspect = true;
        var frame = box.CreateImage(side + "Mark", new Vector2(x, -19), new Vector2(230, 14), color);
        frame.RaycastTarget = false;
        FxArt.Label(box, side + "Name", nameKey, new Vector2(x, -64), new Vector2(300, 60), 40, color);
        return icon;
    }

    private static Button PickButton(ScreenObject box, TurnPanel_Trigger panel, int pick)
    {
        var name = PickNames[pick];
        var x = (pick - 1) * 270f;
        var o = box.CreateObject("Pick" + name, new Vector2(x, -314), new Vector2(220, 220));
        o.AddImage(Color.White, FxArt.Sprite(box, "Sprites/Duel/PickButton"));
        var button = o.AddComponent<Button>();
        // The icon must stay the button's first child: the panel greys it together with the button.
        var icon = o.CreateObject("Icon", Vector2.Zero, new Vector2(170, 170))
            .AddImage(Color.White, FxArt.Sprite(box, "Sprites/Duel/Pick" + name));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // Under the button and inside the box, descenders included: the box's child, as it lies outside the button.
        FxArt.Label(box, "Pick" + name + "Label", "^duel_" + name.ToLowerInvariant(), new Vector2(x, -454), new Vector2(260, 56), 38);
        button.OnClick.AddListener(() => panel.PlayFirstPlayerCard(pick));
        return button;
    }
}

/// <summary>What the View needs of the duel panel.</summary>
public sealed record DuelPanelParts(TurnPanel_Trigger Panel, ScreenObject PanelObject, Button[] PickButtons);
