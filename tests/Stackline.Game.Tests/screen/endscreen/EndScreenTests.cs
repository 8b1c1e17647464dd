using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using UseCases;

namespace Stackline.Game.Tests.Screen;

public class EndScreenTests
{
    private static readonly AudioClip Fanfare = new("fanfare", "fanfare.wav", 2.0);

    private readonly FxHost _fx = new();
    private EndScreenParts _end = null!;
    private MoveTimerParts _timer = null!;
    private AudioSource _sfx = null!;
    /// <summary>
    /// Is 1 once the constructor has finished, so 2 means the match was loaded again.
    /// </summary>
    private int _matchBuilds;
    private int _concluded;
    private int _rematchAsked;
    private int _rematchDeclined;

    public EndScreenTests()
    {
        // The audio service is in place before a scene opens, since the match scene creates audio
        // parts.
        _fx.Host.Engine.Services.Set(new AudioSystem(new SilentAudioDevice()));
        _fx.Host.Register(StandInScenes.MainScene, scene => StandInScenes.AddLevelLoader(scene));
        _fx.Host.Register(StandInScenes.MatchScene, scene =>
        {
            _matchBuilds++;
            StandInScenes.AddLevelLoader(scene);
            var canvas = scene.CreateCanvas("Canvas");
            var audio = canvas.AddComponent<AudioManager>();
            _sfx = canvas.CreateChild("Sfx").AddComponent<AudioSource>();
            audio.soundFXPlayer = _sfx;
            // The fanfare sits at index 5 and the other entries are null, so the test also pins
            // which entry the end screen plays.
            audio.soundClips = [null, null, null, null, null, Fanfare, null];
            _end = EndScreenBuilder.Build(
                canvas,
                canvas.AddComponent<callLevelLoader>(),
                audio,
                concludeOnlineGame: () => _concluded++,
                requestRematch: () => _rematchAsked++,
                declineRematch: () => _rematchDeclined++);
            _timer = EndScreenBuilder.BuildMoveTimer(canvas);
        });
        _fx.Host.Open(StandInScenes.MatchScene);
        _fx.Host.RunFrames(1);
    }

    [Fact]
    public void TheEndScreenStartsHiddenAndOpeningItPlaysTheFanfare()
    {
        Assert.False(_end.WinnerPanel.ActiveSelf);
        Assert.False(_sfx.IsPlaying);
        Assert.Same(_end.Navigation, MobileAdsManager.instance);

        // Activating the panel is enough to start the sound; no other call is made.
        _end.WinnerPanel.SetActive(true);
        Assert.True(_sfx.IsPlaying);
        Assert.Same(Fanfare, _sfx.Clip);
        Assert.False(_end.Rematch.RematchElements.ActiveSelf);
        // Opening the panel decides nothing: the banners and winning lines stay hidden until
        // something shows them.
        Assert.All([_end.Player1Winner, _end.Player2Winner, _end.InRowWin, _end.MostColorsWin, _end.NoCardsWin], o => Assert.False(o.ActiveSelf));
    }

    [Theory]
    [InlineData(gameMode.vsCPU, "PlayAgain")]
    [InlineData(gameMode.PassAndPlay, "GameMode: PassAndPlay")]
    public void PlayAgainOfflineReloadsTheMatchWithTheSameSettings(gameMode mode, string logLine)
    {
        // The settings live on the level loader, and are read again after the reload to prove that
        // they were carried over.
        LevelLoader.For(_fx.Host.Engine)!.cpuMatch = mode == gameMode.vsCPU;
        LevelLoader.For(_fx.Host.Engine)!.cpuDifficulty = 2;
        _end.Navigation.mode = mode;
        _end.WinnerPanel.SetActive(true);

        _fx.Host.Click(_end.PlayAgainButton.Owner);
        _fx.Host.RunFrames(1);

        Assert.True(_fx.Log.Contains(logLine));
        Assert.Equal(2, _matchBuilds);
        Assert.Equal(StandInScenes.MatchScene, _fx.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, LevelLoader.For(_fx.Host.Engine)!.cpuDifficulty);
        Assert.Equal(mode == gameMode.vsCPU, LevelLoader.For(_fx.Host.Engine)!.cpuMatch);
    }

    [Fact]
    public void PlayAgainOnlineDoesNothing()
    {
        _end.Navigation.isOnline();
        _end.WinnerPanel.SetActive(true);
        _fx.Host.Click(_end.PlayAgainButton.Owner);
        // Frames are run so that a reload, if one had been asked for, would have had time to raise
        // the count.
        _fx.Host.RunFrames(2);

        Assert.True(_fx.Log.Contains("GameMode: Online"));
        Assert.Equal(1, _matchBuilds);
    }

    [Theory]
    [InlineData(gameMode.vsCPU, "leave match", 0)]
    [InlineData(gameMode.PassAndPlay, "Heads up!!!", 0)]
    [InlineData(gameMode.Online, "leave match", 1)]
    public void LeaveOpensTheMenuBehindTheLoadingOverlayAndEndsTheRoomOnline(gameMode mode, string logLine, int concluded)
    {
        // The overlay is fetched before leaving, so the same object can be checked during and
        // after the load.
        var overlay = LevelLoader.For(_fx.Host.Engine)!._loadingScreen!;
        _end.Navigation.mode = mode;
        _end.WinnerPanel.SetActive(true);

        // The press and release are done by hand, not with Click, so that the load can be slowed
        // before the release is processed in the next frame.
        _fx.Host.MoveTo(_end.LeaveButton.Owner);
        _fx.Host.Press();
        _fx.Host.Input.PointerHeld = false;
        // Spreads the load over two frames; the overlay can then be seen active after one frame
        // and gone after three more.
        _fx.Host.Engine.Scenes.BackgroundLoadFrames = 2;
        _fx.Host.RunFrames(1);
        Assert.True(overlay.ActiveSelf);
        _fx.Host.RunFrames(3);

        Assert.True(_fx.Log.Contains(logLine));
        // Only Online calls the conclude callback; the two offline modes must leave the count at
        // 0.
        Assert.Equal(concluded, _concluded);
        Assert.Equal(StandInScenes.MainScene, _fx.Host.Engine.Scenes.ActiveSceneName);
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>
    /// Each button must reach its own callback once. The per-player rematch signs stay hidden,
    /// because a click alone does not show them.
    /// </summary>
    [Fact]
    public void TheRematchControlsReachTheOnlineSide()
    {
        _end.WinnerPanel.SetActive(true);
        // The rematch part is hidden when the panel opens, so it is shown first to make its
        // buttons clickable.
        _end.Rematch.RematchElements.SetActive(true);
        _fx.Host.Click(_end.Rematch.RematchButton.Owner);
        _fx.Host.Click(_end.Rematch.DeclineButton.Owner);

        Assert.Equal(1, _rematchAsked);
        Assert.Equal(1, _rematchDeclined);
        Assert.All(
            [_end.Rematch.RematchObjectP1, _end.Rematch.RematchObjectP2, _end.Rematch.RematchInvalidP1, _end.Rematch.RematchInvalidP2],
            o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void TheCountersShowWholeSecondsAndTheMoveTimerCanBeHidden()
    {
        _timer.TimerScreen.SetActive(true);
        _fx.Host.RunFrames(1);
        _timer.OnlineTimer.UpdateTimer(59);
        _end.Rematch.RematchScreen.UpdateCounter(7);

        Assert.Equal("59", _timer.OnlineTimer.counter!.Value);
        // The counter must be the text on the timer screen's first child, so the number set is the
        // one displayed there.
        Assert.Same(_timer.TimerScreen.Children[0].GetComponent<Text>(), _timer.OnlineTimer.counter);
        Assert.Equal("7", _end.Rematch.RematchScreen.rematchCounter!.Value);

        // Hides the object that carries the number, which is the one checked below.
        _timer.OnlineTimer.DeactivateTimer();
        Assert.False(_timer.OnlineTimer.counter.Owner.ActiveSelf);
    }
}
