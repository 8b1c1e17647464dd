using System.Security.Cryptography;
using System.Text;
using Models;

namespace Stackline.Match;

/// <summary>
/// The SHA-256 of everything a match holds (turn, winner, board stacks, hands and decks in order), beside the
/// state's own hash, which covers only its few JSON fields: two matches with equal fingerprints are the same match.
/// </summary>
public static class MatchFingerprint
{
    public static string Of(GameState state)
    {
        var text = new StringBuilder(state.ToString());
        foreach (var stack in state.board)
        {
            text.Append('|').AppendJoin(',', stack);
        }

        foreach (var player in state.players)
        {
            text.Append("|hand ").AppendJoin(',', player.hand);
        }

        text.Append("|blue ").AppendJoin(',', state.blueDeck).Append("|orange ").AppendJoin(',', state.orangeDeck);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
