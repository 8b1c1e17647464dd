using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Benchmarks.Frame;

/// <summary>
/// The benchmark scene: 1,000 elements (20 panels with a group each, images and texts), 200 of the images on endless
/// yoyo tweens. The engine and window benchmarks draw the same one.
/// </summary>
public static class BenchScene
{
    public const string Name = "Bench";

    /// <summary>Builds the scene; the rectangles to animate are added to <paramref name="animated"/>.</summary>
    public static void Build(Scene scene, List<RectTransform> animated)
    {
        var canvas = scene.CreateCanvas("Canvas");
        var count = 0;
        for (var panel = 0; panel < 20; panel++)
        {
            var p = canvas.CreateObject($"Panel{panel}", new Vector2(((panel % 4) * 250) - 375, ((panel / 4) * 350) - 700), new Vector2(240, 340));
            p.AddComponent<CanvasGroup>();
            count++;
            for (var i = 0; i < 49 && count < 1000; i++)
            {
                var position = new Vector2(((i % 7) * 32) - 96, ((i / 7) * 45) - 135);
                if (i % 5 == 0)
                {
                    p.CreateText($"T{i}", $"{panel}:{i}", position, new Vector2(30, 40), 20);
                }
                else
                {
                    var image = p.CreateImage($"I{i}", position, new Vector2(30, 40), Color.FromRgb(0x3366AA));
                    if (animated.Count < 200 && i % 2 == 1)
                    {
                        animated.Add(image.Rect);
                    }
                }

                count++;
            }
        }
    }

    /// <summary>Puts each rectangle on an endless yoyo of its own length.</summary>
    public static void Animate(TweenRunner runner, List<RectTransform> animated)
    {
        for (var i = 0; i < animated.Count; i++)
        {
            var rect = animated[i];
            var home = rect.LocalPosition;
            runner.To(() => rect.LocalPosition, v => rect.LocalPosition = v, home + new Vector3(10, 0, 0), 0.5f + (i * 0.005f))
                .SetEase(Ease.OutExpo)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Sorts <paramref name="times"/> and gives its median, 99th percentile and maximum.</summary>
    public static (double Median, double P99, double Max) Spread(double[] times)
    {
        Array.Sort(times);
        return (times[times.Length / 2], times[(int)(times.Length * 0.99)], times[^1]);
    }
}
