using Stackline.Engine;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The match scene's entry: derives the seed, builds the controller, links it to the View, deals.</summary>
public sealed class GameManager : Component
{
    public const string MatchCodeKey = "MatchCode";

    public Controller? controller;
    public View? view;

    /// <summary>The match shown, given by the scene's builder (its mode, level and counter feed the seed).</summary>
    public MatchOnScreen match = new();

    /// <summary>What the mode's features add to the set-up, in the order they joined the scene.</summary>
    public List<IMatchEntryStep> Steps { get; } = [];

    private bool _setUp;

    public GameManager()
    {
    }

    /// <summary>
    /// The scene entry of a match of the online service: its controller comes from the match record, and the game
    /// screen's set-up never runs for it (shuffling and dealing are the caller's).
    /// </summary>
    public GameManager(Models.Match.MatchDetail matchDetail)
    {
        // Built before any engine is at hand: the device's services when its composition root set them, else a
        // standalone set logging to the console.
        controller = new Controller(matchDetail, DeviceContext.Current.Services ?? StandaloneServices());
        _setUp = true;
    }

    /// <summary>Raised once the controller exists and the first deal is drawn (the online synchroniser starts here).</summary>
    public event Action<Controller>? MatchReady;

    public bool IsSetUp => _setUp;

    public static int stringToId(string target)
    {
        var sum = 0;
        foreach (var unit in target)
        {
            sum = unchecked(sum + unit);
        }

        return sum;
    }

    public int newSeed()
    {
        if (!match.Online)
        {
            return Services.Random.Range(123, 999);
        }

        var seed = unchecked(stringToId(Services.Store.GetString(MatchCodeKey, string.Empty)) + match.MatchCount);
        Services.Log.Info("MATCH SEED IS: " + seed);
        return seed;
    }

    public void InitGameState()
    {
        controller!.ShuffleDecks();
        controller.SetHands();
        view!.UpdateHandView();
        view.UpdateBoardView();
    }

    public void parseDebug(string target) => Services.Log.Warning("RandomNum PARSED is: " + stringToId(target));

    /// <summary>The set-up; the View's own start-up always runs first, as the seed and the duel depend on its mode.</summary>
    public void SetUp()
    {
        if (_setUp)
        {
            return;
        }

        _setUp = true;
        view = GetComponent<View>();
        if (view == null)
        {
            Engine.Log.Error("GameManager: no View on the match screen's object");
            return;
        }

        view.StartUp();
        foreach (var step in Steps)
        {
            if (step.OpensInstead(out var opened))
            {
                controller = opened;
                return;
            }
        }

        var mode = match.Mode;
        var level = mode == MatchMode.Computer ? match.Level : 0;
        int? kept = null;
        foreach (var step in Steps)
        {
            kept ??= step.KeptSeed(mode, level);
        }

        var seed = kept ?? newSeed();
        controller = new Controller(seed, view, Services);
        controller.record = new MatchRecord(mode, level, seed);
        // The Expert thinks on a worker under the clock, so the screen keeps drawing while it does.
        controller.expertThinker = new UseCases.ExpertThinker(UseCases.ExpertBudget.ForMatch(Services.Stopwatches), background: true);
        view.controller = controller;
        foreach (var step in Steps)
        {
            step.Created(controller);
        }

        InitGameState();
        MatchReady?.Invoke(controller);
        var restored = false;
        foreach (var step in Steps)
        {
            restored |= step.Dealt(controller);
        }

        if (restored)
        {
            return;
        }

        // Pass-and-play has no duel, so no turn change checks whether the first mover can place anything.
        if (!mode.HasDuel())
        {
            controller.CheckFirstTurn();
        }
    }

    protected override void Start() => SetUp();

    private GameServices Services => MatchServices.For(Engine);

    private static GameServices StandaloneServices() =>
        new(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), TextWriterLog.Console());
}
