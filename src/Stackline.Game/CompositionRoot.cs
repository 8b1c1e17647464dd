using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game;

/// <summary>What one device is made of; everything but the store and the log has a default.</summary>
public sealed class DeviceSetup
{
    public required IKeyValueStore Store { get; init; }

    public required ILog Log { get; init; }

    public IRandomSource Random { get; init; } = new SystemRandomSource();

    public IStopwatchFactory Stopwatches { get; init; } = new StopwatchFactory();

    /// <summary>The game's pictures, sounds and texts (the bundled resources unless given).</summary>
    public ResourceLibrary? Resources { get; init; }

    /// <summary>The language the translations start in, before a scene applies the stored one.</summary>
    public string StartLanguage { get; init; } = "EN";

    /// <summary>Audio, when the host has none of its own (headless hosts pass one; without either the device is silent).</summary>
    public AudioSystem? Audio { get; init; }

    public ILinkOpener? Links { get; init; }

    /// <summary>The maker's page of other games; empty: the menu shows no button for it.</summary>
    public string MoreGamesLink { get; init; } = string.Empty;

    /// <summary>A match to open at once, skipping the menu.</summary>
    public MatchStart? Match { get; init; }

    public ICredentialStore? Credentials { get; init; }

    public OnlineServices? Online { get; init; }

    /// <summary>The lobby to open at a step (--online create|join), skipping the menu's choice.</summary>
    public LobbyStart? Lobby { get; init; }

    /// <summary>The wall clock the kept online match is read by (the system's unless given).</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Where the offline match in progress is kept (memory unless given).</summary>
    public ITextSlot? MatchInProgress { get; init; }

    /// <summary>Where the online match in progress is kept for a rejoin (memory unless given).</summary>
    public ITextSlot? OnlineMatchInProgress { get; init; }

    /// <summary>Where the last finished matches are kept for replays (memory unless given).</summary>
    public ITextSlot? Replays { get; init; }

    /// <summary>Scenes for this device only, beside the game's own.</summary>
    public IReadOnlyList<Action<SceneCatalog>> ExtraScenes { get; init; } = [];
}

/// <summary>
/// Puts a device together on an engine: its services for components, its rules services on the engine's device,
/// and every scene. The game, the test hosts and the benchmarks all compose through here, so what a test runs is
/// wired as the game is.
/// </summary>
public static class CompositionRoot
{
    public static GameContext Compose(GameEngine engine, DeviceSetup setup, out SceneCatalog scenes)
    {
        var services = Build(engine, setup);
        services.Register(engine);
        Shell.AudioLevels.ApplyStored(setup.Store, services.Audio);
        scenes = BuildScenes(setup.ExtraScenes);
        scenes.RegisterWith(engine, services.Context);
        return services.Context;
    }

    /// <summary>The device's services from its setup, every required one made (from a default where the setup has none).</summary>
    public static DeviceServices Build(GameEngine engine, DeviceSetup setup)
    {
        var resources = setup.Resources ?? new ResourceLibrary(ResourceLibrary.DefaultRoot, setup.Log);
        var localization = new Localization(setup.Log, setup.StartLanguage);
        localization.LoadFolder(Path.Combine(resources.Root, "Localization"));
        var rules = new GameServices(setup.Store, setup.Random, setup.Stopwatches, setup.Log);
        var context = new GameContext(engine, setup.Store, setup.Log, setup.Random, resources, localization)
        {
            Rules = rules,
            Credentials = setup.Credentials,
            Online = setup.Online,
            MoreGamesLink = setup.MoreGamesLink,
        };
        return new DeviceServices
        {
            Store = setup.Store,
            Log = setup.Log,
            Random = setup.Random,
            Stopwatches = setup.Stopwatches,
            Resources = resources,
            Localization = localization,
            Audio = setup.Audio ?? engine.Services.Find<AudioSystem>() ?? new AudioSystem(new SilentAudioDevice()),
            Rules = rules,
            Context = context,
            Navigation = new Shell.LoaderNavigation(engine),
            InterruptedMatch = new Resume.InterruptedMatch(setup.MatchInProgress ?? new MemoryTextSlot(), setup.Log),
            KeptOnlineMatch = new Online.KeptOnlineMatch(setup.OnlineMatchInProgress ?? new MemoryTextSlot(), setup.Log, setup.Clock),
            ReplayShelf = new Stackline.Match.ReplayShelf(setup.Replays ?? new MemoryTextSlot(), setup.Log),
            ReplayDesk = new Replays.ReplayDesk(),
            Links = setup.Links,
            Online = setup.Online,
            Credentials = setup.Credentials,
            Match = setup.Match,
            Lobby = setup.Lobby,
        };
    }

    public static GameContext Compose(GameEngine engine, DeviceSetup setup) => Compose(engine, setup, out _);

    /// <summary>Folders that attach features to the match scene by its mode.</summary>
    public static IReadOnlyList<Action<Screen.MatchFeatures>> MatchFeatureContributors { get; } =
    [
        Online.OnlineMatchFeature.Register,
        Resume.ResumeFeature.Register,
        Replays.ReplayFeature.Register,
        Hints.HintFeature.Register,
        Online.Spectate.SpectateFeature.Register,
        Online.Company.CompanyFeature.Register,
    ];

    /// <summary>
    /// Folders that contribute scenes. Fixed for the program: a device (or a test) that needs more scenes passes
    /// them to <see cref="BuildScenes"/> for its own catalogue only.
    /// </summary>
    public static IReadOnlyList<Action<SceneCatalog>> SceneContributors { get; } =
    [
        Shell.StandInScenes.Register,
        Demo.DemoScene.Register,
        Menus.MainMenuScene.Register,
        catalog => Screen.GameScreenScene.Register(catalog, Screen.MatchFeatures.Build(MatchFeatureContributors)),
        DebugConsole.ConsoleScenes.Register,
    ];

    /// <summary>The game's scenes and <paramref name="extra"/> ones, later ones replacing earlier ones of their name.</summary>
    public static SceneCatalog BuildScenes(params IEnumerable<Action<SceneCatalog>> extra) => SceneCatalog.Build(SceneContributors.Concat(extra));
}
