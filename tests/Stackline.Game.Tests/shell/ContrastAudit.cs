using Stackline.Engine;

namespace Stackline.Game.Tests.Shell;

/// <summary>
/// Every text a frame shows, with what is drawn right behind its middle: a text straight on a background picture
/// (a skin's) has nothing to keep it readable; on a plain fill (composed over the worst of white and black where the
/// fill lets light through) it needs the readable contrast. Pictures of the game's own art behind a text (buttons,
/// panels) are its look and are not judged here.
/// </summary>
public static class ContrastAudit
{
    public static List<string> Faults(GameEngine engine, IReadOnlySet<string> backgroundPictures)
    {
        var drawn = new List<Graphic>();
        foreach (var root in engine.Scenes.OpenScenes().SelectMany(s => s.Roots)
                     .OrderBy(r => r.GetComponent<Canvas>()?.SortingOrder ?? 0))
        {
            Collect(root, drawn);
        }

        var faults = new List<string>();
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is not Text text || string.IsNullOrWhiteSpace(text.Value))
            {
                continue;
            }

            var middle = text.Owner.Rect.ScreenRect.Center;
            var behind = drawn.Take(i).LastOrDefault(g => g is not Text && Contains(g.Owner.Rect.ScreenRect, middle));
            var name = $"{Path(text.Owner)} \"{text.Value}\"";
            switch (behind)
            {
                case null:
                    faults.Add($"{name} has nothing behind it");
                    break;
                case Image { Sprite: not null } picture when backgroundPictures.Contains(picture.Owner.Name):
                    faults.Add($"{name} stands straight on the background picture {picture.Owner.Name}");
                    break;
                case Image { Sprite: null } fill:
                    var worst = new[] { Color.White, Color.Black }.Min(under => Contrast.Ratio(text.Color, Contrast.Over(fill.Color, under)));
                    if (worst < Contrast.Readable)
                    {
                        faults.Add(FormattableString.Invariant($"{name} on {Path(fill.Owner)}: contrast {worst:0.00}"));
                    }

                    break;
            }
        }

        return faults;
    }

    private static void Collect(ScreenObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (o.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha <= 0.01f))
        {
            return;
        }

        if (o.GetComponent<Graphic>() is { Enabled: true } graphic && graphic.Color.A > 0.01f)
        {
            into.Add(graphic);
        }

        foreach (var child in o.Children)
        {
            Collect(child, into);
        }
    }

    private static bool Contains(RectF r, System.Numerics.Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    private static string Path(ScreenObject o) => o.Parent == null ? o.Name : $"{Path(o.Parent)}/{o.Name}";
}
