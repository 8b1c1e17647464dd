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
        var match = new MatchOnScreen(mode, loader.cpuDifficulty);
        var view = game.AddComponent<View>();
        var entry = game.AddComponent<GameManager>();
        entry.match = match;
        var parts = new MatchScreenParts(context, match, root, game, view, entry) { SceneLoader = sceneLoader };
        view.Parts = parts;
        var (hand, cells) = (parts.Hand, parts.Cells);
        var keys = game.AddComponent<MatchKeys>();
        keys.inputs = MatchKeysInputs.Of(match, hand, cells, parts.Board);
        features.Attach(MatchFeaturePhase.Components, parts);

        // The skins and the hand keep their own parts; the View's names for them forward there.
        var skins = parts.Skins = game.AddComponent<CardSkins>();
        skins.screenOrientationManager = orientation;
        skins.gameBackground = background;
        parts.Audio = MatchAudio.Build(root, resources, engine.Services.Get<AudioSystem>());
        skins.atlasList = SkinCatalog.Names(resources);
        skins.backgrounds = SkinCatalog.Backgrounds(resources, skins.atlasList);
        hand.HiddenCard = resources.Load("Sprites/Cards/Back");
        hand.EmptySlot = resources.Load("Sprites/Cards/EmptySlot");

        var layout = root.AddComponent<MatchLayout>();
        var board = BoardBuilder.Build(root, view, cells);
        layout.board = board;
        var lastMoveMark = board.CreateObject("LastMoveMark", Vector2.Zero, new Vector2(BoardBuilder.CellSize + 22, BoardBuilder.CellSize + 22));
        lastMoveMark.AddImage(Color.FromRgb(0xFFE066, 0.85f)).RaycastTarget = false;

        HandBuilder.Build(root, hand, view, canvas);
        layout.handSlots.AddRange(hand.Slots.OfType<ScreenObject>());

        var (banner, thinkIcon) = StatusBuilder.BuildBanner(root, match, resources);
        layout.banner = banner;
        parts.ThinkIcon = thinkIcon;
        layout.thinkIcon = thinkIcon;
        layout.status = StatusBuilder.BuildLastMove(root, match, cells, lastMoveMark);
        foreach (var cell in cells)
        {
            cell.GetComponent<DropCard>()!.status = layout.status.GetComponent<LastMoveText>();
        }


        parts.Effects = EffectsBuilder.BuildAll(root, board);
        EffectsBuilder.AddVictoryLine(game, board, cells);
        var duel = DuelPanelBuilder.Build(root, view);
        parts.DuelPanel = duel.Panel;
        banner.GetComponent<TurnBanner>()!.duel = duel.Panel;
        var duelPanel = duel.PanelObject;
        layout.duelBox = duelPanel.FindChild("Box");
        parts.MoveTimerDisplay = EndScreenBuilder.BuildMoveTimer(root);
        layout.moveTimer = parts.MoveTimerDisplay.TimerScreen;
        var kit = new MenuKit(new MenuArt(resources, context.Log), parts.Audio);
        parts.UndoDeny = layout.status.FindChild("LastMoveEffect");
        parts.PassCover = OverlayBuilder.BuildPassCover(root, view, match, resources, kit);
        parts.EndScreen = EndScreenBuilder.Build(
            root,
            sceneLoader,
            parts.Audio,
            view.concludeOnlineGame,
            () => view.onlineTest?.RequestRematch(),
            () => view.onlineTest?.SendInvalidRematch(),
            match);
        var pause = OverlayBuilder.BuildPauseAndButtons(root, parts, kit, orientation, layout);
        pause.escapeFirst = keys.CancelTake;

        // The panels over the match (duel, pause, rules, notices, end) by keys; the hand and the board have their own
        // keys, and the top buttons have Escape.
        MenuFocus.AddTo(root);
        foreach (var button in layout.topButtons.Concat(hand.Slots.OfType<ScreenObject>()))
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Navigable = false;
            }
        }

        if (engine.Services.Find<MatchStart>() is { AutoPlay: true })
        {
            game.AddComponent<AutoPlayer>().inputs = AutoPlayerInputsOf(parts);
        }

        // Front to back from the end: the pause panel, the flash, the top buttons (pausing stays possible during
        // the duel), the duel panel over the board.
        duelPanel.SetAsLastSibling();
        foreach (var button in layout.topButtons)
        {
            button.SetAsLastSibling();
        }

        parts.Effects.Flash.Owner.SetAsLastSibling();
        pause.Owner.SetAsLastSibling();
        parts.Kit = kit;
        parts.Layout = layout;
        parts.Pause = pause;
        features.Attach(MatchFeaturePhase.Screen, parts);
    }

    private static AutoPlayerInputs AutoPlayerInputsOf(MatchScreenParts parts) => new(
        () => parts.Match.Controller,
        parts.Hand,
        () => parts.PassCover,
        () => parts.DuelPanel,
        () => parts.Mode,
        () => parts.Match.LocalPlayer,
        move =>
        {
            parts.Board.ChooseCardToPlay(move.handIndex);
            parts.Board.PlaceCardInBoard(move.posX + (3 * move.posY));
            parts.Board.UpdateBoardView();
        });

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
