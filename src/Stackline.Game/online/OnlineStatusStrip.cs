using Stackline.Engine;

namespace Stackline.Game.Online;

/// <summary>
/// The line over an online match that says the room is out of reach or the match was abandoned with it, on a
/// dark strip of its own above the move timer (where the opponent's time stays in view), shown only while
/// something is wrong. The players' screens and a spectator's show the same one.
/// </summary>
public static class OnlineStatusStrip
{
    /// <summary>The strip's line, hidden, beside the move timer's display; null when the screen has none.</summary>
    public static LocalizedText? Build(ScreenObject? timerScreen)
    {
        if (timerScreen?.Parent is not { } parent)
        {
            return null;
        }

        var strip = parent.CreateObject("OnlineStatus", new System.Numerics.Vector2(0, 420), new System.Numerics.Vector2(940, 130));
        strip.AddImage(Color.Black.WithAlpha(0.8f)).RaycastTarget = false;
        var text = strip.CreateText("Line", string.Empty, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900, 120), 40, Color.White);
        text.WordWrap = true;
        var line = text.Owner.AddComponent<LocalizedText>();
        strip.SetActive(false);
        return line;
    }

    /// <summary>Shows the strip with the text of <paramref name="key"/>, or hides it (null).</summary>
    public static void Show(LocalizedText? line, string? key)
    {
        if (line == null)
        {
            return;
        }

        line.Owner.Parent!.SetActive(key != null);
        if (key != null)
        {
            line.Key = key;
        }
    }
}
