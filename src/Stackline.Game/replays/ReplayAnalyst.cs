using System.Globalization;
using System.Numerics;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Replays;

/// <summary>
/// The Expert's judgement of a replay: every move searched on a worker under a node budget as soon as the viewer
/// opens, with a progress line meanwhile. Then the caption marks a move that turned a won or level position into a
/// lost one, and its fourth line says how the mover stood before and after and what would have been better; at
/// the deal it sums up each player's mistakes and where the match was decided.
/// </summary>
public sealed class ReplayAnalyst : LanguageFollower
{
    public ReplayViewer? viewer;
    public Text? line;
    public ExpertBudget budget = MatchAnalysis.DefaultBudget;

    private readonly Progress _progress = new();
    private Task<MatchAnalysisResult?>? _work;
    private int _shown = -1;
    private int _done = -1;

    /// <summary>The analysis once it is done (null before, or when the record does not replay).</summary>
    public MatchAnalysisResult? Result { get; private set; }

    /// <summary>The search under way, until the frame that shows its result.</summary>
    public Task<MatchAnalysisResult?>? Working => _work;

    public static ReplayAnalyst? AddTo(MatchScreenParts parts)
    {
        if (parts.Game.GetComponent<ReplayViewer>() is not { } viewer || parts.Root.FindChild("ReplayBar")?.FindChild("ReplayCaption") is not { } caption)
        {
            return null;
        }

        var analyst = parts.Game.AddComponent<ReplayAnalyst>();
        analyst.viewer = viewer;
        analyst.line = caption.CreateText("AnalysisLine", string.Empty, new Vector2(0, -54), new Vector2(900, 34), 27, Color.FromRgb(0x9BE9FF));
        viewer.moveMark = analyst.Mark;
        return analyst;
    }

    /// <summary>" · mistake" after the number of a move that lost a won or level position.</summary>
    public string Mark(int shown)
    {
        if (Result is not { } result || shown < 1 || shown > result.Moves.Count || !result.Moves[shown - 1].Mistake)
        {
            return string.Empty;
        }

        return " · " + T(Engine.Services.Get<Localization>(), "^analysis_mistake");
    }

    public override void Refresh()
    {
        if (line == null || viewer == null)
        {
            return;
        }

        var language = Engine.Services.Get<Localization>();
        string Tr(string key) => T(language, key);
        if (Result is not { } result)
        {
            line.Value = _work == null ? string.Empty : string.Format(CultureInfo.InvariantCulture, Tr("^analysis_progress"), _progress.Done, Math.Max(_progress.Total, 1));
            return;
        }

        line.Value = viewer.Shown == 0 || viewer.Shown > result.Moves.Count
            ? Summary(Tr, result)
            : Judgement(language, result.Moves[viewer.Shown - 1]);
    }

    /// <summary>"BLUE: 1 mistake · ORANGE: none · decided at move 17".</summary>
    public static string Summary(Func<string, string> t, MatchAnalysisResult result)
    {
        string Player(PlayerSummary p) => string.Format(
            CultureInfo.InvariantCulture,
            t("^analysis_player"),
            t(p.Player == PlayerTurn.PlayerOne ? "^ingame_color_blue" : "^ingame_color_orange"),
            p.Mistakes.Count);
        var decided = result.DecidedAt >= 0
            ? string.Format(CultureInfo.InvariantCulture, t("^analysis_decided"), result.DecidedAt + 1)
            : t("^analysis_undecided");
        return $"{Player(result.Blue)} · {Player(result.Orange)} · {decided}";
    }

    /// <summary>"BLUE: before level, after lost · better: ROCK on the top right".</summary>
    public static string Judgement(Localization? language, MoveJudgement move)
    {
        string Tr(string key) => T(language, key);
        var standing = string.Format(
            CultureInfo.InvariantCulture,
            Tr("^analysis_standing"),
            Tr(move.Mover == PlayerTurn.PlayerOne ? "^ingame_color_blue" : "^ingame_color_orange"),
            Tr(StandingKey(move.BeforeStanding)),
            Tr(StandingKey(move.AfterStanding)));
        if (!move.Mistake)
        {
            return standing;
        }

        var better = move.BetterType == TYPE.UNDO
            ? Tr("^analysis_better_undo")
            : string.Format(
                CultureInfo.InvariantCulture,
                Tr("^analysis_better"),
                Tr("^ingame_card_" + move.BetterType.ToString().ToLowerInvariant()),
                Tr("^ingame_cell_" + move.BetterCell));
        return $"{standing} · {better}";
    }

    protected override void Update(float deltaTime)
    {
        if (viewer?.Record is { } record && _work == null && Result == null)
        {
            var services = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), SilentLog.Instance);
            var copy = record.Prefix(record.Moves.Count);
            var work = budget;
            _work = Task.Run(() => MatchAnalysis.Analyse(copy, services, work, _progress));
            Engine.Log.Info($"Replay analysis started: {record.Moves.Count} moves");
        }

        if (_work is { IsCompleted: true } done)
        {
            _work = null;
            Result = done.IsCompletedSuccessfully ? done.GetAwaiter().GetResult() : null;
            if (done.Exception is { } failure)
            {
                Engine.Log.Error("Replay analysis failed: " + failure.GetBaseException().Message);
            }
            else if (Result is { } result)
            {
                Engine.Log.Info($"Replay analysis done: BLUE {result.Blue.Mistakes.Count} mistakes, ORANGE {result.Orange.Mistakes.Count}, decided at {result.DecidedAt + 1}");
            }

            // The analysis is over even when it failed: the viewer stops waiting for it.
            Result ??= new MatchAnalysisResult([], new PlayerSummary(PlayerTurn.PlayerOne, []), new PlayerSummary(PlayerTurn.PlayerTwo, []), null, -1);
            viewer?.Refresh();
            Refresh();
        }

        if (viewer != null && (viewer.Shown != _shown || (_work != null && _progress.Done != _done)))
        {
            _shown = viewer.Shown;
            _done = _progress.Done;
            Refresh();
        }
    }

    private static string StandingKey(Standing standing) => standing switch
    {
        Standing.Won => "^analysis_won",
        Standing.Lost => "^analysis_lost",
        _ => "^analysis_level",
    };

    private static string T(Localization? language, string key) => language?.Translate(key) ?? key;

    /// <summary>The worker's progress, read by the main thread each frame.</summary>
    private sealed class Progress : IProgress<(int Done, int Total)>
    {
        private int _done;
        private int _total;

        public int Done => Volatile.Read(ref _done);

        public int Total => Volatile.Read(ref _total);

        public void Report((int Done, int Total) value)
        {
            Volatile.Write(ref _total, value.Total);
            Volatile.Write(ref _done, value.Done);
        }
    }

    private sealed class SilentLog : ILog
    {
        public static readonly SilentLog Instance = new();

        public void Write(LogLevel level, string message)
        {
        }
    }
}
