/*
 * Checks that a GameManager built from a match record keeps its online controller once it runs as
 * a scene component. The controller is examined straight after construction, then the headless
 * host opens a scene holding the entry.
 */
using Models.Match;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.ServiceClient.Tests;

public sealed class ServiceMatchEntryTests
{
    [Fact]
    public void A_scene_entry_built_from_a_match_record_keeps_its_service_match_and_never_runs_the_screen_set_up()
    {
        // Guards against the entry's start replacing the service match with a game-screen one (or failing for want of a screen).
        var match = new MatchDetail { id = 4, seed = 200, current_player = 2, actions = string.Empty };
        var entry = new GameManager(match);
        var controller = entry.controller!;
        Assert.True(controller.online);
        Assert.Same(match, controller.serverController!.matchDetail);
        Assert.Equal(Models.PlayerTurn.PlayerTwo, controller.gameState.turn);

        var host = new HeadlessHost();
        host.Register("Entry", scene => scene.CreateObject("entry").AddComponent(entry));
        host.Open("Entry");
        // Lets the component's start-up run first; a controller rebuilt there would fail the
        // identity check below.
        host.RunFrames(2);

        Assert.Same(controller, entry.controller);
        Assert.DoesNotContain(((RecordingLog)host.Log).Lines, l => l.Level == Stackline.Platform.LogLevel.Error);
    }
}
