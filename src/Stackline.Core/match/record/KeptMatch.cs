using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

/// <summary>
/// One finished match on the replay shelf: its record text and what the list shows of it (mode, level, when, who
/// won and how), with the fingerprint of its final position so a replay can be checked against the match itself.
/// </summary>
/// <param name="Winner">None for an imported record that does not reach a winner (a match ended by the clock).</param>
/// <param name="Fingerprint">The <see cref="MatchFingerprint"/> of the final position; empty when unknown.</param>
public sealed record KeptMatch(DateTime PlayedUtc, MatchMode Mode, int Level, COLOR? Winner, VictoryCondition Condition, string Fingerprint, string Text)
{
    /// <summary>The kept form of a match that just ended.</summary>
    public static KeptMatch Of(MatchRecord record, GameState final, VictoryCondition condition, DateTime playedUtc) =>
        new(playedUtc, record.Mode, record.Level, final.winner ? WinnerColor(final) : null, final.winner ? condition : VictoryCondition.None,
            MatchFingerprint.Of(final), MatchRecordText.Write(record));

    /// <summary>
    /// The kept form of a record text given by a person: read and replayed to its end, which gives the winner and
    /// the condition; null with the reason when the text is refused (a record that does not replay is damaged).
    /// </summary>
    public static KeptMatch? Import(string text, GameServices services, DateTime importedUtc, out MatchRecordError error)
    {
        var record = MatchRecordText.TryRead(text, out error);
        if (record == null)
        {
            return null;
        }

        var screen = new HeadlessMatchScreen();
        if (MatchReplay.Play(record, screen, services) is not { } replayed)
        {
            error = MatchRecordError.Damaged;
            return null;
        }

        return Of(record, replayed.gameState, screen.victoryCondition, importedUtc);
    }

    private static COLOR WinnerColor(GameState state) => state.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE;
}
