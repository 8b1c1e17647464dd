using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Demo;

/// <summary>
/// A scene to look at the engine by hand and in the window test: texts in English and Spanish, images, a button,
/// group alpha, and a square sliding back and forth on an endless tween (so two frames are never the same).
/// </summary>
public static class DemoScene
{
    public const string Name = SceneNames.Demo;

    public static void Register(SceneCatalog catalog) => catalog.Add(Name, Build);

    public static void Build(Scene scene, GameContext context)
    {
        var canvas = scene.CreateCanvas("Canvas");
        canvas.CreateStretched("Background").AddImage(Color.FromRgb(0x17324D));
        canvas.CreateText("English", context.Localization.TranslateIn("EN", "^demo_title"), new Vector2(0, 720), new Vector2(1000, 140), 96);
        canvas.CreateText("Spanish", context.Localization.TranslateIn("ES", "^demo_title"), new Vector2(0, 560), new Vector2(1000, 140), 96, Color.FromRgb(0xFFD27F));
        canvas.CreateText("Accents", "á é í ó ú ü ñ ¿ ¡ Á É Í Ó Ú Ñ", new Vector2(0, 420), new Vector2(1000, 100), 64);

        var colors = new uint[] { 0x2F80ED, 0xF2994A, 0x27AE60, 0xEB5757, 0x9B51E0 };
        for (var i = 0; i < colors.Length; i++)
        {
            canvas.CreateImage($"Card{i}", new Vector2(-400 + (i * 200), 180), new Vector2(160, 220), Color.FromRgb(colors[i]));
        }

        var faded = canvas.CreateObject("Faded", new Vector2(0, -80), new Vector2(800, 140));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        faded.CreateStretched("Panel").AddImage(Color.White);
        faded.CreateText("Label", "group alpha 0.5", Vector2.Zero, new Vector2(760, 120), 60, Color.Black);

        var clicks = 0;
        Text? counter = null;
        var button = canvas.CreateButton("Button", string.Empty, new Vector2(0, -320), new Vector2(640, 150), () =>
        {
            counter!.Value = $"{++clicks}";
            // Read by the window's click check (tools/screens/click-check.sh).
            context.Log.Info($"Demo button pressed {clicks} times");
        });
        button.Owner.FindChild("Label")!.AddComponent<LocalizedText>().Key = "^demo_button";
        counter = canvas.CreateText("Counter", "0", new Vector2(0, -460), new Vector2(400, 100), 60);

        var mover = canvas.CreateImage("Mover", new Vector2(-400, -650), new Vector2(120, 120), Color.FromRgb(0xF2C94C));
        mover.Rect.TweenLocalPosition(new Vector3(400, -650, 0), 1.5f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
