using System.Numerics;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>
/// Builds "GameScreenLocal": the board, the hand, the status lines, the overlays and the match components.
/// The View, the GameManager and the winning line share one object, the View starting first.
/// </summary>
public static class GameScreenScene
{
    public const string Name = SceneNames.Match;

    /// <summary>The match scene with the features its modes attach.</summary>
    public static void Register(SceneCatalog catalog, MatchFeatures features) => catalog.Add(Name, (scene, context) => Build(scene, context, features));

    public static void Build(Scene scene, GameContext context, MatchFeatures features)
    {
        var engine = context.Engine;
        var loader = EnsureLevelLoader(scene, engine);
        var mode = features.Choose(engine, loader.NextMatchMode);

        var resources = context.Resources;
        var root = GameCanvas.Create(scene, "Canvas");
        var canvas = root.GetComponent<Canvas>()!;
        var sceneLoader = root.AddComponent<callLevelLoader>();
        var orientation = root.AddComponent<ScreenOrientationManager>();
        orientation.isGameplayScreen = true;

        // The View shows the stored skin's picture here at start-up (untinted); the colour stays where it is missing.
        var background = root.CreateStretched("Background").AddImage(MatchColors.Backdrop);
        background.Cover = true;
        orientation.backgrounds.Add(background);

        var game = root.CreateStretched("GameController");
        var view = game.AddComponent<View>();
        view.Mode = mode;
        view.cpuDifficulty = loader.cpuDifficulty;
        var entry = game.AddComponent<GameManager>();
        game.AddComponent<MatchKeys>().inputs = MatchKeysInputs.Of(view);
        var parts = new MatchScreenParts(context, mode, root, game, view, entry);
        features.Attach(MatchFeaturePhase.Components, parts);
        view.sceneLoader = sceneLoader;

        // The skins and the hand keep their own parts; the View's names for them forward there.
        var skins = view.Skins;
        skins.screenOrientationManager = orientation;
        skins.gameBackground = background;
        view.audioManager = MatchAudio.Build(root, resources, engine.Services.Get<AudioSystem>());
        skins.atlasList = SkinCatalog.Names(resources);
        skins.backgrounds = SkinCatalog.Backgrounds(resources, skins.atlasList);
        var handShown = view.Hand;
        handShown.HiddenCard = resources.Load("Sprites/Cards/Back");
        handShown.EmptySlot = resources.Load("Sprites/Cards/EmptySlot");

        var layout = root.AddComponent<MatchLayout>();
        var board = BoardBuilder.Build(root, view);
        layout.board = board;
        var lastMoveMark = board.CreateObject("LastMoveMark", Vector2.Zero, new Vector2(BoardBuilder.CellSize + 22, BoardBuilder.CellSize + 22));
        lastMoveMark.AddImage(Color.FromRgb(0xFFE066, 0.85f)).RaycastTarget = false;

        var hand = HandBuilder.Build(root, handShown, view, canvas);
        layout.handSlots.AddRange(handShown.Slots.OfType<ScreenObject>());

        var (banner, thinkIcon) = StatusBuilder.BuildBanner(root, view, resources);
        layout.banner = banner;
        view.cpuThinkingIcon = thinkIcon;
        layout.thinkIcon = thinkIcon;
        layout.status = StatusBuilder.BuildLastMove(root, view, lastMoveMark);
        foreach (var cell in view.board)
        {
            cell.GetComponent<DropCard>()!.status = layout.status.GetComponent<LastMoveText>();
        }


        var duelPanel = BuildEffectsAndDuel(root, game, view, board);
        layout.duelBox = duelPanel.FindChild("Box");
        layout.moveTimer = BuildMoveTimer(root, view);
        var kit = new MenuKit(new MenuArt(resources, context.Log), view.audioManager);
        view.undoCardDenyScreen = layout.status.FindChild("LastMoveEffect");
        view.passAndPlayScreen = OverlayBuilder.BuildPassCover(root, view, resources, kit);
        BuildEndScreen(root, view, sceneLoader);
        var pause = OverlayBuilder.BuildPauseAndButtons(root, view, kit, orientation, layout);

        // The panels over the match (duel, pause, rules, notices, end) by keys; the hand and the board have their own
        // keys, and the top buttons have Escape.
        MenuFocus.AddTo(root);
        foreach (var button in layout.topButtons.Concat(handShown.Slots.OfType<ScreenObject>()))
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Navigable = false;
            }
        }

        if (engine.Services.Find<MatchStart>() is { AutoPlay: true })
        {
            game.AddComponent<AutoPlayer>().inputs = AutoPlayerInputsOf(view);
        }

        // Front to back from the end: the pause panel, the flash, the top buttons (pausing stays possible during
        // the duel), the duel panel over the board.
        duelPanel.SetAsLastSibling();
        foreach (var button in layout.topButtons)
        {
            button.SetAsLastSibling();
        }

        view.bombFlashAnim!.Owner.SetAsLastSibling();
        pause.Owner.SetAsLastSibling();
        features.Attach(MatchFeaturePhase.Screen, parts with { Kit = kit, Layout = layout, Pause = pause });
        _ = hand;
    }

    private static AutoPlayerInputs AutoPlayerInputsOf(View view) => new(
        () => view.controller,
        view.Hand,
        () => view.passAndPlayScreen,
        () => view.turnManagerScreen,
        () => view.Mode,
        () => view.localPlayer,
        move =>
        {
            view.ChooseCardToPlay(move.handIndex);
            view.PlaceCardInBoard(move.posX + (3 * move.posY));
            view.UpdateBoardView();
        });

    private static ScreenObject BuildEffectsAndDuel(ScreenObject root, ScreenObject game, View view, ScreenObject board)
    {
        view.effects = EffectsBuilder.BuildAll(root, board);
        EffectsBuilder.AddVictoryLine(game, board, view.board);

        var duel = DuelPanelBuilder.Build(root, view);
        view.turnManagerScreen = duel.Panel;
        return duel.PanelObject;
    }

    private static ScreenObject BuildMoveTimer(ScreenObject root, View view)
    {
        var timer = EndScreenBuilder.BuildMoveTimer(root);
        view.moveTimerDisplay = timer;
        return timer.TimerScreen;
    }

    private static void BuildEndScreen(ScreenObject root, View view, callLevelLoader sceneLoader)
    {
        var end = EndScreenBuilder.Build(
            root,
            sceneLoader,
            view.audioManager,
            view.concludeOnlineGame,
            () => view.onlineTest?.RequestRematch(),
            () => view.onlineTest?.SendInvalidRematch());
        view.endScreen = end;
    }

    /// <summary>The match scene opened directly (no menu before it) still needs the run's loader and its settings.</summary>
    private static LevelLoader EnsureLevelLoader(Scene scene, GameEngine engine)
    {
        if (LevelLoader.For(engine) is { } live)
        {
            return live;
        }

        var loader = StandInScenes.AddLevelLoader(scene);
        if (engine.Services.Find<MatchStart>() is { } start)
        {
            loader.cpuMatch = start.Cpu;
            loader.cpuDifficulty = start.Difficulty;
            loader.onlineMatch = false;
        }

        return loader;
    }
}
