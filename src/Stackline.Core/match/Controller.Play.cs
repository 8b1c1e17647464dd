using System.Collections;
using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

public sealed partial class Controller
{
    /// <summary>Plays the current player's hand card on board[y, x]; false (nothing changed) when refused.</summary>
    public bool PlayCardIfPossible(int handIndex, int boardXcoord, int boardYcoord)
    {
        var card = gameState.GetCurrentPlayer().hand[handIndex];
        if (card.type == TYPE.UNDO && gameState.lastPlayedIsUndo)
        {
            view.TurnUndoCardDeny(true);
            return false;
        }

        if (!IsAccepted(card, boardXcoord, boardYcoord))
        {
            return false;
        }

        PlayCard(handIndex, boardXcoord, boardYcoord);
        return true;
    }

    /// <summary>Whether <see cref="PlayCardIfPossible"/> would accept this card, without side effects.</summary>
    public bool CanPlayCard(int handIndex, int boardXcoord, int boardYcoord)
    {
        var hand = gameState.GetCurrentPlayer().hand;
        if (handIndex < 0 || handIndex >= hand.Count || boardXcoord is < 0 or > 2 || boardYcoord is < 0 or > 2)
        {
            return false;
        }

        var card = hand[handIndex];
        return !(card.type == TYPE.UNDO && gameState.lastPlayedIsUndo) && IsAccepted(card, boardXcoord, boardYcoord);
    }

    /// <summary>The first placement the current player may make (hand order, then cells 0..8), or null.</summary>
    public MoveToPlay? FirstAcceptedPlacement()
    {
        var hand = gameState.GetCurrentPlayer().hand;
        for (var h = 0; h < hand.Count; h++)
        {
            for (var cell = 0; cell < 9; cell++)
            {
                if (CanPlayCard(h, cell % 3, cell / 3))
                {
                    return new MoveToPlay(cell % 3, cell / 3, h);
                }
            }
        }

        return null;
    }

    internal void PlayCard(int handIndex, int boardXcoord, int boardYcoord)
    {
        var player = gameState.GetCurrentPlayer();
        var card = PlayerHandManager.PlayCardFromHand(player, handIndex)!;
        record?.Moves.Add(new RecordedMove(handIndex, boardYcoord * 3 + boardXcoord));
        if (card.type != TYPE.UNDO)
        {
            gameState.board[boardYcoord, boardXcoord].Add(card);
            gameState.lastPlayedIsUndo = false;
            lastX = boardXcoord;
            lastY = boardYcoord;
        }
        else
        {
            gameState.lastPlayedIsUndo = true;
            // The line names the drop cell and what lay on it; the card removed is the last one placed, wherever it lies.
            _services.Log.Info($"UNDO engage! working on cell: {boardXcoord},{boardYcoord} which had card: {Describe(gameState.board[boardYcoord, boardXcoord])}");
            var target = gameState.board[lastY, lastX];
            _services.Log.Info("UndoAnim running!");
            view.triggerUndoAnim(target);
            GameBoardCases.UndoLastCard(target);
            view.UpdateBoardView();
            view.StopBombTick(lastY * 3 + lastX);
        }

        if (VictoryManager.CheckPlayerBoardVictory(player, gameState.board))
        {
            view.victoryCondition = VictoryCondition.Board;
            Win(gameState.turn);
            RecordCpuResult(player.playerColor == COLOR.BLUE);
        }

        if (record != null)
        {
            DecisionRecorded?.Invoke(record);
        }

        // Also after a win; the turn is still the mover's, as the turn changes later.
        if (online)
        {
            serverController?.SendActionToServer(Models.Match.GameAction.Action.PlayCard, GetActionParameterString(handIndex, boardXcoord, boardYcoord), (int)gameState.turn, gameState);
        }
    }

    internal void Win(PlayerTurn winner)
    {
        var first = !gameState.winner;
        gameState.winner = true;
        gameState.winnerPlayer = winner;
        if (first)
        {
            // Two devices of one online match compare this line; it closes every match, whatever the mode.
            var colour = winner == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE;
            _services.Log.Info($"Match over: winner {colour}, condition {view.victoryCondition}, state {gameState.GetSHA256Hash()}, position {MatchFingerprint.Of(gameState)}");
            MatchOver?.Invoke();
        }

        view.victorySelection(VictoryManager.GetVictoryOrientation(gameState.GetCurrentPlayer(), gameState.board), lastIndex);
    }

    /// <summary>The player to move ran out of time: the other one wins.</summary>
    public void TimeoutVictory()
    {
        var winner = gameState.turn == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne;
        view.victoryCondition = VictoryCondition.NoActions;
        Win(winner);
    }

    public void ChangeTurn()
    {
        var previous = gameState.turn;
        gameState.turn = previous == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne;
        var p = gameState.GetCurrentPlayer();

        if (p.hand.Count < p.maxHandSize)
        {
            GiveCardToPlayerFromDeck(p, DeckOf(p));
        }

        view.UpdateHandView();
        var exploded = GameBoardCases.ResolveBombsByColor(gameState.board, p.playerColor);
        if (exploded >= 0)
        {
            view.TriggerBombAnim(exploded);
        }

        view.UpdateBoardView();

        if (gameState.players[0].hand.Count == 0 && gameState.players[1].hand.Count == 0)
        {
            view.victoryCondition = VictoryCondition.NoCardsLeft;
            var winner = VictoryManager.CheckNoCardsLeftVictory(gameState.board) ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne;
            Win(winner);
            RecordCpuResult(winner == PlayerTurn.PlayerOne);
            return;
        }

        if (!VictoryManager.CheckPlayerNoActionsVictory(p, gameState.board))
        {
            LoseByNoActions(previous);
            return;
        }

        if (VictoryManager.CheckPlayerBoardVictory(p, gameState.board))
        {
            view.victoryCondition = VictoryCondition.Board;
            Win(gameState.turn);
            RecordCpuResult(p.playerColor == COLOR.BLUE);
            return;
        }

        // After the line test, so a player holding only barred cards still wins by a line the opponent uncovered.
        if (EndIfStuck(p, previous))
        {
            return;
        }

        if (view.cpumatch && !gameState.winner && ReferenceEquals(p, gameState.players[1]))
        {
            view.ShowThinkIcon(true);
            view.StartCoroutine(CPUTurn());
        }
    }

    /// <summary>
    /// Called when the first turn begins without a turn change (after the deal in pass-and-play, after a duel
    /// that BLUE won): a first player who cannot place any card loses by NoActions. True when that ended the match.
    /// </summary>
    public bool CheckFirstTurn()
    {
        if (gameState.winner)
        {
            return true;
        }

        var other = gameState.turn == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne;
        return EndIfStuck(gameState.GetCurrentPlayer(), other);
    }

    /// <summary>The computer's timed turn: a second's pause, then its move through the screen like a drop.</summary>
    public IEnumerator CPUTurn()
    {
        yield return view.WaitSeconds(1);
        MoveToPlay move;
        if (view.cpuDifficulty == CPULogic.ExpertLevel)
        {
            // The Expert is routed before AnalyzeGameState, which plays Easy for any level it does not know.
            var thinking = expertThinker.Think(gameState, COLOR.ORANGE, lastY * 3 + lastX);
            ExpertThinking = thinking;
            while (!thinking.IsCompleted)
            {
                yield return null;
            }

            move = thinking.IsCompletedSuccessfully ? thinking.GetAwaiter().GetResult().Move : FirstAcceptedPlacement() ?? new MoveToPlay(0, 0, 0);
        }
        else
        {
            move = CPULogic.AnalyzeGameState(gameState, gameState.lastPlayedIsUndo, view.cpuDifficulty, _services);
        }

        if (!CanPlayCard(move.handIndex, move.posX, move.posY))
        {
            // The search can answer with a move the match refuses; play the first accepted one instead so the
            // computer never stalls (the turn change guarantees one exists).
            _services.Log.Warning($"Computer move {GetActionParameterString(move.handIndex, move.posX, move.posY)} refused; playing the first accepted placement");
            move = FirstAcceptedPlacement() ?? move;
        }

        view.ChooseCardToPlay(move.handIndex);
        view.PlaceCardInBoard(move.posX + 3 * move.posY);
        view.UpdateBoardView();
        view.ShowThinkIcon(false);
    }

    // A hand whose only cards the match refuses (UNDO after UNDO, UNDO on an empty board, a bomb on an empty
    // board) would leave the player unable to move for ever; it ends the match like having no placement at all.
    private bool EndIfStuck(Player p, PlayerTurn other)
    {
        if (VictoryManager.CheckPlayerNoActionsVictory(p, gameState.board) && FirstAcceptedPlacement() is not null)
        {
            return false;
        }

        LoseByNoActions(other);
        return true;
    }

    /// <summary>The match ends by NoActions in <paramref name="winner"/>'s favour (an online duel whose pick never came).</summary>
    public void NoActionsVictory(PlayerTurn winner)
    {
        if (!gameState.winner)
        {
            LoseByNoActions(winner);
        }
    }

    private void LoseByNoActions(PlayerTurn winner)
    {
        view.victoryCondition = VictoryCondition.NoActions;
        Win(winner);
        RecordCpuResult(winner == PlayerTurn.PlayerOne);
    }

    private void RecordCpuResult(bool blueWon)
    {
        if (view.cpumatch && view.cpuDifficulty == CPULogic.ExpertLevel)
        {
            // SaveCpuStats records nothing for a level it does not know; the Expert keeps its own keys.
            ExpertStats.Save(blueWon, _services.Store);
        }
        else if (view.cpumatch)
        {
            CPUstats.SaveCpuStats(blueWon, view.cpuDifficulty, _services.Store, _services.Log);
        }
    }

    private static string Describe(List<Card> stack) => "[" + string.Join(", ", stack) + "]";

    private bool IsAccepted(Card card, int x, int y)
    {
        var cell = gameState.board[y, x];
        var top = cell.Count == 0 ? null : cell[cell.Count - 1];
        if (!GameBoardCases.CheckIfCardCanBePlayed(card, top))
        {
            return false;
        }

        return !(card.type == TYPE.UNDO && GameBoardCases.BoardIsEmpty(gameState.board));
    }
}
