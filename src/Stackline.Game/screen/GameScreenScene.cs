using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>
/// Builds "GameScreenLocal": the board, the hand, the status lines, the overlays and the match components.
/// The View, the GameManager and the winning line share one object, the View starting first.
/// </summary>
public static class GameScreenScene
{
    public const string Name = "GameScreenLocal";

    public static void Register(SceneCatalog catalog) => catalog.Add(Name, Build);

    public static void Build(Scene scene, GameContext context)
    {
        var engine = context.Engine;
        EnsureLevelLoader(scene, engine);

        var resources = context.Resources;
        var root = scene.CreateCanvas("Canvas");
        var canvas = root.GetComponent<Canvas>()!;
        var sceneLoader = root.AddComponent<callLevelLoader>();
        var orientation = root.AddComponent<ScreenOrientationManager>();
        orientation.isGameplayScreen = true;

        var background = root.CreateStretched("Background").AddImage(Color.FromRgb(0x1B2130));
        orientation.backgrounds.Add(background);

        var game = root.CreateStretched("GameController");
        var view = game.AddComponent<View>();
        game.AddComponent<GameManager>();
        view.sceneLoader = sceneLoader;
        view.screenOrientationManager = orientation;
        view.gameBackground = background;
        view.audioManager = MatchAudio.Build(root, resources, engine.Services.Find<AudioSystem>());
        view.atlasList = SkinCatalog.Names(resources);
        view.backgrounds = SkinCatalog.Backgrounds(resources, view.atlasList);
        view.hiddenCardSprite = resources.Load("Sprites/Cards/Back");
        view.emptyHandSprite = resources.Load("Sprites/Cards/EmptySlot");

        var layout = root.AddComponent<MatchLayout>();
        var board = BoardBuilder.Build(root, view);
        layout.board = board;
        var lastMoveMark = board.CreateObject("LastMoveMark", Vector2.Zero, new Vector2(BoardBuilder.CellSize + 22, BoardBuilder.CellSize + 22));
        lastMoveMark.AddImage(Color.FromRgb(0xFFE066, 0.85f)).RaycastTarget = false;

        var hand = HandBuilder.Build(root, view, canvas);
        layout.handSlots.AddRange(view.hand.OfType<ScreenObject>());

        var (banner, thinkIcon) = StatusBuilder.BuildBanner(root, view, resources);
        layout.banner = banner;
        view.cpuThinkingIcon = thinkIcon;
        layout.status = StatusBuilder.BuildLastMove(root, view, lastMoveMark);

        var effects = FxStandIns.Build(root, game, view, board);
        view.undoCardDenyScreen = OverlayBuilder.BuildUndoNotice(root, view);
        view.passAndPlayScreen = OverlayBuilder.BuildPassCover(root, view, resources);
        FxStandIns.BuildEndScreen(root, view, sceneLoader);
        var pause = OverlayBuilder.BuildPauseAndButtons(root, view, orientation, layout);
        effects.DuelPanel.SetAsLastSibling();
        effects.Flash.Owner.SetAsLastSibling();
        pause.Owner.SetAsLastSibling();
        _ = hand;
    }

    /// <summary>The match scene opened directly (no menu before it) still needs the run's loader and its settings.</summary>
    private static void EnsureLevelLoader(Scene scene, GameEngine engine)
    {
        if (LevelLoader.IsLive(LevelLoader.Instance) && LevelLoader.Instance!.Engine == engine)
        {
            return;
        }

        var loader = StandInScenes.AddLevelLoader(scene);
        if (engine.Services.Find<MatchStart>() is { } start)
        {
            loader.cpuMatch = start.Cpu;
            loader.cpuDifficulty = start.Difficulty;
            loader.onlineMatch = false;
        }
    }
}
