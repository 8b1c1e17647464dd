using System.Globalization;
using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Replays;

/// <summary>
/// The kept matches, newest first, a page at a time: a row per match (mode and level, date, winner and how) opens it
/// in the viewer. "Paste a replay" reads a record text from the clipboard: a good one is kept and opened (one already
/// kept opens its entry), a damaged
/// one or one of another version is refused with the reason on the panel and in the log.
/// </summary>
public sealed class ReplayList : LanguageFollower
{
    public List<Button> rows = [];
    public Text? empty;
    public Text? pageNumber;
    public Button? previous;
    public Button? next;
    public Text? message;
    public callLevelLoader? loader;

    /// <summary>Rows shown on a page; the layout sets it for the window's shape.</summary>
    public int perPage = 6;

    private string? _messageKey;

    public int Page { get; private set; }

    public int Pages => Math.Max(1, (Entries.Count + perPage - 1) / perPage);

    /// <summary>The reason of the last refused import, as a key; null when none.</summary>
    public string? MessageKey => _messageKey;

    private IReadOnlyList<KeptMatch> Entries => Engine.Services.Get<ReplayShelf>().Entries;

    public void Next() => Show(Page + 1);

    public void Previous() => Show(Page - 1);

    public void Show(int page)
    {
        Page = Math.Clamp(page, 0, Pages - 1);
        Refresh();
    }

    /// <summary>Opens row <paramref name="row"/> of the page shown.</summary>
    public void OpenRow(int row)
    {
        var index = (Page * perPage) + row;
        if (row < perPage && index < Entries.Count)
        {
            Open(Entries[index]);
        }
    }

    public void Open(KeptMatch match)
    {
        var desk = Engine.Services.Get<ReplayDesk>();
        // The board of a replay is the pass-and-play board: both hands face up, no duel, no computer.
        desk.Pending = match;
        loader?.SetCpuMatch(false);
        loader?.SetOnlineMatch(false);
        loader?.sceneChange(SceneNames.Match);
    }

    public void ImportFromClipboard()
    {
        var text = Engine.InputSource.GetClipboardText();
        if (string.IsNullOrWhiteSpace(text))
        {
            Refuse("^replays_refused_empty", "the clipboard holds no text");
            return;
        }

        var services = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), Engine.Log);
        var match = KeptMatch.Import(text, services, DateTime.UtcNow, out var error);
        if (match == null)
        {
            Refuse(error == MatchRecordError.OtherVersion ? "^replays_refused_version" : "^replays_refused_damaged",
                error == MatchRecordError.OtherVersion ? "a record of another version" : "a damaged record");
            return;
        }

        _messageKey = null;
        var shelf = Engine.Services.Get<ReplayShelf>();
        if (shelf.Find(match) is { } kept)
        {
            // Pasted again: the match on the shelf opens, with its own date, rather than a copy of it dated now.
            Engine.Log.Info($"Replay already kept: {kept.Mode} level {kept.Level}, played {kept.PlayedUtc.ToString("u", CultureInfo.InvariantCulture)}");
            Open(kept);
            return;
        }

        Engine.Log.Info($"Replay imported: {match.Mode} level {match.Level}, {MatchRecordText.TryRead(match.Text, out _)!.Moves.Count} moves");
        shelf.Keep(match);
        Open(match);
    }

    public override void Refresh()
    {
        var language = Engine.Services.Get<Localization>();
        string T(string key) => language?.Translate(key) ?? key;
        var entries = Entries;
        Page = Math.Clamp(Page, 0, Pages - 1);
        for (var i = 0; i < rows.Count; i++)
        {
            var index = (Page * perPage) + i;
            var shown = i < perPage && index < entries.Count;
            rows[i].Owner.SetActive(shown);
            if (shown && rows[i].Owner.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = Describe(T, entries[index]);
            }
        }

        empty?.Owner.SetActive(entries.Count == 0);
        pageNumber?.Value = string.Format(CultureInfo.InvariantCulture, T("^replays_page"), Page + 1, Pages);
        pageNumber?.Owner.SetActive(Pages > 1);
        previous?.Owner.SetActive(Page > 0);
        next?.Owner.SetActive(Page < Pages - 1);
        if (message != null)
        {
            message.Value = _messageKey == null ? string.Empty : T(_messageKey);
        }
    }

    /// <summary>Two lines: the mode (and level) with the date, then who won and how.</summary>
    public static string Describe(Func<string, string> t, KeptMatch match)
    {
        var mode = match.Mode switch
        {
            MatchMode.Computer => string.Format(CultureInfo.InvariantCulture, t("^replays_mode_computer"), t(match.Level switch
            {
                0 => "^mm_level_easy",
                1 => "^mm_level_medium",
                2 => "^mm_level_hard",
                _ => "^mm_level_expert",
            })),
            MatchMode.PassAndPlay => t("^replays_mode_pass"),
            _ => t("^replays_mode_online"),
        };
        if (MatchRecordText.TryRead(match.Text, out _) is { Hinted: true })
        {
            mode += " · " + t("^replays_hinted");
        }

        var date = match.PlayedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        return $"{mode}   {date}\n{Result(t, match)}";
    }

    /// <summary>Who won and how, as kept with the match ("ORANGE won, no move left").</summary>
    public static string Result(Func<string, string> t, KeptMatch match)
    {
        var result = match.Winner is not { } winner
            ? t("^replays_no_winner")
            : string.Format(CultureInfo.InvariantCulture, t("^replays_won"), t(winner == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange"));
        var how = match.Condition switch
        {
            VictoryCondition.Board => t("^replays_condition_board"),
            VictoryCondition.NoCardsLeft => t("^replays_condition_nocards"),
            VictoryCondition.NoActions => t("^replays_condition_noactions"),
            _ => string.Empty,
        };
        return how.Length > 0 ? $"{result}, {how}" : result;
    }

    protected override void OnEnable()
    {
        Page = 0;
        _messageKey = null;
        base.OnEnable();
    }

    private void Refuse(string key, string why)
    {
        Engine.Log.Warning($"Replay import refused: {why}");
        _messageKey = key;
        Refresh();
    }
}
