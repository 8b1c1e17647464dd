/*
 * Builds the main scene in code when the catalog asks for it: the loader object first, then a
 * canvas with a title and three buttons. The two play buttons meet in Play, which sets the match
 * flags before it requests the match scene; the third changes the language in place.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Ui;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>
/// A plain "MainScene" (title and placeholder buttons) until the menus replace it, carrying the run's
/// <see cref="LevelLoader"/> with its loading overlay.
/// </summary>
public static class StandInScenes
{
    public const string MainScene = SceneNames.Main;
    public const string MatchScene = SceneNames.Match;

    public static void Register(SceneCatalog catalog) => catalog.Add(MainScene, BuildMainScene);

    /// <summary>The loader object every first scene carries: loader, adapter, and a hidden loading overlay on top.</summary>
    public static LevelLoader AddLevelLoader(Scene scene)
    {
        // The overlay hangs under the same root as the loader because LevelLoader.Awake keeps its
        // owner across scenes. When a live loader already exists, Awake destroys this new root,
        // overlay included, so the returned loader need not be the live one.
        var root = GameCanvas.Create(scene, "LevelLoader", sortingOrder: 100);
        var loader = root.AddComponent<LevelLoader>();
        var overlay = root.CreateStretched("LoadingScreen");
        overlay.AddImage(new Color(0.05f, 0.06f, 0.08f, 0.92f));
        overlay.CreateText("LoadingText", string.Empty, Vector2.Zero, new Vector2(800, 120), 70).Owner.AddComponent<LocalizedText>().Key = "^loading";
        overlay.SetActive(false);
        loader._loadingScreen = overlay;
        return loader;
    }

    private static void BuildMainScene(Scene scene, GameContext context)
    {
        AddLevelLoader(scene);
        var canvas = scene.CreateCanvas("Canvas");
        canvas.AddComponent<callLevelLoader>();
        canvas.CreateStretched("Background").AddImage(Color.FromRgb(0x1E2430));
        canvas.CreateText("Title", "Stackline", new Vector2(0, 600), new Vector2(960, 200), 150);
        var adapter = canvas.GetComponent<callLevelLoader>()!;
        // The language button toggles: "ES" becomes "EN", and any other language becomes "ES".
        var buttons = new (string Key, Action Click)[]
        {
            ("^menu_play_cpu", () => Play(adapter, context, cpu: true)),
            ("^menu_play_local", () => Play(adapter, context, cpu: false)),
            ("^menu_language", () => context.Localization.SetLanguage(context.Localization.Language == "ES" ? "EN" : "ES")),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Buttons are centred at y 150, -50 and -250; at 150 high they leave gaps of 50.
            var b = canvas.CreateButton($"Button{i}", string.Empty, new Vector2(0, 150 - (i * 200)), new Vector2(640, 150), buttons[i].Click);
            b.Owner.FindChild("Label")!.AddComponent<LocalizedText>().Key = buttons[i].Key;
        }
    }

    /// <summary>
    /// The online flag is cleared because LevelLoader.NextMatchMode tests it first: left true, it
    /// would win over either value of cpu.
    /// </summary>
    private static void Play(callLevelLoader adapter, GameContext context, bool cpu)
    {
        adapter.SetCpuMatch(cpu);
        adapter.SetOnlineMatch(false);
        if (context.Engine.Scenes.IsRegistered(MatchScene))
        {
            adapter.sceneChange(MatchScene);
        }
        else
        {
            context.Log.Warning($"Scene not available yet: {MatchScene}");
        }
    }
}
