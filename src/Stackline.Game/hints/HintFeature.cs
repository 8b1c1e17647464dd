using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Hints;

/// <summary>
/// The hint's part of the match scene, against the computer and in pass-and-play: its button, its line (in the
/// last-move line's place while it shows) and the two frames it draws, on the hand card and on the cell.
/// </summary>
public static class HintFeature
{
    public static readonly Vector2 ButtonSize = new(184, 184);

    public static void Register(MatchFeatures features) =>
        features.Add(MatchHint.Serves, MatchFeaturePhase.Screen, static parts => AddTo(parts));

    public static MatchHint AddTo(MatchScreenParts parts)
    {
        var root = parts.Root;
        var hint = parts.Game.AddComponent<MatchHint>();
        hint.inputs = MatchHintInputs.Of(parts);
        hint.status = parts.Layout.status;
        hint.pause = parts.Pause;

        var plate = root.CreateObject("HintLine", Vector2.Zero, new Vector2(860, 100));
        plate.AddImage(MatchColors.StatusPlate).RaycastTarget = false;
        hint.moveText = plate.CreateText("HintMove", string.Empty, new Vector2(0, 24), new Vector2(820, 46), 38, Color.FromRgb(0x9BE9FF));
        hint.reasonText = plate.CreateText("HintReason", string.Empty, new Vector2(0, -24), new Vector2(820, 42), 32, Color.FromRgb(0xF2F2F2));
        plate.SetActive(false);
        hint.plate = plate;

        hint.cellMark = Frame(root, "HintCellMark", new Vector2(BoardBuilder.CellSize + 22, BoardBuilder.CellSize + 22));
        hint.slotMark = Frame(root, "HintSlotMark", HandBuilder.SlotSize);

        var button = parts.Kit.TextButton(root, "HintButton", "^hint_button", fontSize: 44f);
        button.Navigable = false;
        button.OnClick.AddListener(() => hint.Ask());
        button.Owner.AddComponent<HintButtonPlace>().layout = parts.Layout;
        hint.button = button;

        // Built after the pause panel, the button and the line showed (and the button took clicks) over the panel,
        // the rules and the sound switches: the panel goes in front again.
        parts.Pause.Owner.SetAsLastSibling();
        return hint;
    }

    private static ScreenObject Frame(ScreenObject root, string name, Vector2 size)
    {
        var frame = root.CreateObject(name, Vector2.Zero, size);
        frame.AddImage(MatchHint.MarkColor).RaycastTarget = false;
        frame.SetActive(false);
        return frame;
    }
}

/// <summary>Portrait: the free bottom-left corner (the move timer's, which only online matches show). Landscape: beside the turn banner.</summary>
public sealed class HintButtonPlace : Component
{
    public MatchLayout? layout;

    private bool? _portrait;
    private float _height;

    protected override void Update(float deltaTime)
    {
        var portrait = Engine.Screen.Height > Engine.Screen.Width;
        var height = MatchLayout.LandscapeCanvasHeight(Engine.Screen.Width, Engine.Screen.Height);
        if (_portrait == portrait && _height == height)
        {
            return;
        }

        (_portrait, _height) = (portrait, height);
        var rect = Owner.Rect;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        if (portrait)
        {
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(122, 122);
            rect.SizeDelta = HintFeature.ButtonSize;
        }
        else
        {
            var banner = MatchLayout.Landscape(height);
            rect.AnchorMin = rect.AnchorMax = banner.BannerAnchor;
            rect.AnchoredPosition = banner.BannerPosition + new Vector2(390, 0);
            rect.SizeDelta = new Vector2(150, 110);
        }
    }
}
