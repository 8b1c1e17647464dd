using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The turn banner, the computer's thinking icon and the line that tells the last move.</summary>
public static class StatusBuilder
{
    public static (ScreenObject Banner, ScreenObject ThinkIcon) BuildBanner(ScreenObject parent, MatchOnScreen match, ResourceLibrary resources)
    {
        var banner = parent.CreateObject("TurnBanner", Vector2.Zero, new Vector2(600, 130));
        var background = banner.AddImage(MatchColors.Panel);
        background.RaycastTarget = false;
        var label = banner.CreateStretched("Label", 10).AddText(string.Empty, 64);
        var turn = banner.AddComponent<TurnBanner>();
        turn.match = match;
        turn.background = background;
        turn.label = label;

        // Over the computer's hand rather than beside the banner, where the top buttons covered it; the layout
        // places it.
        var think = parent.CreateObject("ThinkIcon", Vector2.Zero, new Vector2(120, 120));
        var frames = resources.LoadAll("Sprites/Effects/Thinking");
        var image = think.AddImage(Color.White, frames.Count > 0 ? frames[0] : null);
        image.RaycastTarget = false;
        think.AddComponent<SpriteCycle>().frames = frames;
        think.CreateObject("Dots", new Vector2(0, -80), new Vector2(260, 50)).AddText(string.Empty, 34)
            .Owner.AddComponent<LocalizedText>().Key = "^ingame_thinking";
        think.SetActive(false);
        return (banner, think);
    }

    /// <summary>
    /// The last move on a dark plate (readable on every skin), and under it what a bomb or an undo did: "LastMove"
    /// and "LastMoveEffect". The plate shows only while there is something to tell.
    /// </summary>
    public static ScreenObject BuildLastMove(ScreenObject parent, MatchOnScreen match, IReadOnlyList<ScreenObject> cells, ScreenObject mark)
    {
        var status = parent.CreateObject("Status", Vector2.Zero, new Vector2(860, 100));
        var plate = status.AddImage(MatchColors.StatusPlate);
        plate.RaycastTarget = false;
        var label = status.CreateText("LastMove", string.Empty, new Vector2(0, 24), new Vector2(820, 46), 38, Color.FromRgb(0xF2F2F2));
        var effect = status.CreateText("LastMoveEffect", string.Empty, new Vector2(0, -24), new Vector2(820, 42), 32, LastMoveText.EffectColor);
        var last = status.AddComponent<LastMoveText>();
        last.match = match;
        last.cells = cells;
        last.label = label;
        last.effectLabel = effect;
        last.plate = plate;
        last.mark = mark;
        return status;
    }
}
