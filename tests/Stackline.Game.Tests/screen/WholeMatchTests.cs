/*
 * Plays matches from the duel to the end screen on a headless host and checks the winner, the
 * winner's banner and, for the driven match, the stored statistics. The first test makes player
 * one's moves by dragging and lets frames run for the rest, awaiting the Expert's worker when it
 * is busy. The second only runs frames, because autoplay makes the moves.
 */
using System.Diagnostics;
using Models;
using Xunit.Abstractions;

namespace Stackline.Game.Tests.Screen;

public class WholeMatchTests(ITestOutputHelper output)
{
    // The Expert thinks on a worker thread: its turns must still reach the board and its results their own keys.
    [Theory]
    [InlineData(0, "EasyWins", "TotalEasyMatches")]
    [InlineData(3, "ExpertWins", "TotalExpertMatches")]
    public async Task AWholeMatchIsPlayedToTheEndScreenThroughDragsAlone(int difficulty, string winsKey, string matchesKey)
    {
        var m = new MatchHost(cpu: true, difficulty: difficulty, duelPicks: [0, 1]);
        var frameMs = new List<double>();
        var clock = new Stopwatch();
        var drops = 0;
        var frames = 0;
        // The cap of 36,000 frames makes a stalled match fail at the assertion below instead of
        // hanging the run.
        while (!m.View.winnerPanel!.ActiveSelf && frames < 60 * 60 * 10)
        {
            if (!m.State.winner && m.State.turn == PlayerTurn.PlayerOne && Enumerable.Range(0, 3).All(m.SlotUsable)
                && m.Match.FirstAcceptedPlacement() is { } move)
            {
                // The board cell is counted row by row, three to a row: posX 2 and posY 1 give
                // cell 5.
                m.Drop(move.handIndex, move.posX + (3 * move.posY));
                drops++;
                // A drop is charged as seven frames against the cap and is left out of the
                // timings.
                frames += 7;
                continue;
            }

            // The frames count the match's own time, not the worker's: wait for the Expert's search.
            if (m.Match.ExpertThinking is { IsCompleted: false } thinking)
            {
                await thinking;
            }

            clock.Restart();
            m.Host.RunFrames(1);
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            frames++;
        }

        Assert.True(m.View.winnerPanel.ActiveSelf, "the end screen opens");
        Assert.True(m.State.winner);
        Assert.True(drops >= 2);
        Assert.True((m.State.winnerPlayer == PlayerTurn.PlayerOne ? m.View.player1Winner : m.View.player2Winner)!.ActiveSelf);
        Assert.Equal(1, m.Store.GetInt(matchesKey));
        // A win is counted only for player one, so a match lost to the computer must leave the key
        // at 0.
        Assert.Equal(m.State.winnerPlayer == PlayerTurn.PlayerOne ? 1 : 0, m.Store.GetInt(winsKey));

        // Statistics are written once per match, however long the end screen stays.
        m.Host.AdvanceBy(20);
        Assert.Equal(1, m.Store.GetInt(matchesKey));

        frameMs.Sort();
        // The list is sorted, so an index is a percentile: of 1,000 frames, p99 reads index 990.
        output.WriteLine($"match frames: {frameMs.Count}, drops: {drops}, median {frameMs[frameMs.Count / 2]:F3} ms, " +
            $"p99 {frameMs[(int)(frameMs.Count * 0.99)]:F3} ms, worst {frameMs[^1]:F3} ms (headless, update only)");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAutoplayedMatchPlaysItselfToTheEndScreen(bool cpu)
    {
        var m = new MatchHost(cpu, autoPlay: true);
        // At most 18,000 frames run, so a match that stops moving fails below instead of looping
        // forever.
        for (var i = 0; i < 60 * 60 * 5 && !m.View.winnerPanel!.ActiveSelf; i++)
        {
            m.Host.RunFrames(1);
        }

        Assert.True(m.View.winnerPanel!.ActiveSelf, "the end screen opens");
        Assert.True(m.CardsOnBoard() >= 3);
        Assert.True((m.State.winnerPlayer == PlayerTurn.PlayerOne ? m.View.player1Winner : m.View.player2Winner)!.ActiveSelf);
    }
}
