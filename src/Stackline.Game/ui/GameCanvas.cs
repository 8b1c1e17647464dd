using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>
/// The canvas every game screen is laid out on: 1080 × 1920 units in portrait, 1920 × 1080 in landscape, grown along
/// the longer side for any other window shape, so what fits the reference fits every window.
/// </summary>
public static class GameCanvas
{
    public static ScreenObject Create(Scene scene, string name, int sortingOrder = 0)
    {
        var root = scene.CreateCanvas(name, sortingOrder: sortingOrder);
        root.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.FitReference;
        return root;
    }
}
