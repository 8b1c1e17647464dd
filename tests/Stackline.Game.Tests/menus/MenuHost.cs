using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Game.Menus;
using Stackline.Game.Shell;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Tests.Menus;

/// <summary>
/// The real "MainScene" on a headless host with the game's resources, translations and (silent) audio, over a given store.
/// "GameScreenLocal" is a stand-in that records the match settings it was opened with and offers a way back.
/// </summary>
public sealed class MenuHost
{
    public MenuHost(IKeyValueStore store, int width = 1080, int height = 1920, Func<GameEngine, OnlineServices>? online = null, IRandomSource? random = null,
        ILinkOpener? links = null, string moreGamesLink = "", string openPanel = "Main", ITextureStaging? staging = null, Action<GameEngine>? services = null)
    {
        Store = store;
        Host = new HeadlessHost(width, height);
        if (staging != null)
        {
            Host.Engine.Services.Set(staging);
        }

        services?.Invoke(Host.Engine);

        Host.Engine.AddFrameSystem(new TweenRunner());
        Audio = new AudioSystem(new SilentAudioDevice());
        var context = CompositionRoot.Compose(Host.Engine, new DeviceSetup
        {
            Store = store,
            Log = Host.Log,
            Random = random ?? new SystemRandomSource(),
            Audio = Audio,
            Online = online?.Invoke(Host.Engine),
            Links = links,
            MoreGamesLink = moreGamesLink,
        });
        Localization = context.Localization;
        Host.Register(MainMenuScene.Name, scene => Menu = MainMenuScene.Build(scene, context, openPanel));
        Host.Register(MenuScene.MatchScene, scene =>
        {
            var loader = LevelLoader.For(Host.Engine)!;
            Opened.Add((loader.cpuMatch, loader.onlineMatch, loader.cpuDifficulty));
            var canvas = scene.CreateCanvas("Canvas");
            var adapter = canvas.AddComponent<callLevelLoader>();
            MatchBackButton = canvas.CreateButton("Back", "Menu", new(0, 0), new(400, 200), () => adapter.justChangeScene(MainMenuScene.Name));
        });
        Host.Open(MainMenuScene.Name);
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }

    public IKeyValueStore Store { get; }

    public AudioSystem Audio { get; }

    public Localization Localization { get; }

    public MenuHandles Menu { get; private set; } = null!;

    public Button? MatchBackButton { get; private set; }

    /// <summary>The match settings the stand-in match scene found each time it opened.</summary>
    public List<(bool Cpu, bool Online, int Difficulty)> Opened { get; } = [];

    public string ActiveScene => Host.Engine.Scenes.ActiveSceneName;

    public ScreenObject Panel(string name) => Menu.Panels[name];

    /// <summary>Clicks a button and lets its press animation and the slides run out.</summary>
    public void Press(Button button)
    {
        Host.Click(button.Owner);
        Host.AdvanceBy(1.0);
    }

    public LevelLoader Loader => LevelLoader.For(Host.Engine)!;
}
