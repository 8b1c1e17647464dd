using Stackline.Engine;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.App;

/// <summary>What scene builders need from the application: the engine's services, the store, the log and settings.</summary>
public sealed class GameContext
{
    public GameContext(GameEngine engine, IKeyValueStore store, ILog log, IRandomSource random, ResourceLibrary resources, Localization localization)
    {
        Engine = engine;
        Store = store;
        Log = log;
        Random = random;
        Resources = resources;
        Localization = localization;
    }

    public GameEngine Engine { get; }

    public IKeyValueStore Store { get; }

    public ILog Log { get; }

    public IRandomSource Random { get; }

    public ResourceLibrary Resources { get; }

    public Localization Localization { get; }

    /// <summary>The rules' services of this device (the match controller's store, random source, stopwatch, log).</summary>
    public required GameServices Rules { get; init; }

    /// <summary>
    /// The device's sign-in and room database (null when online play is unavailable). Also offered to components
    /// as <see cref="OnlineServices"/> through the engine's services, with the rest of the device's services.
    /// </summary>
    public OnlineServices? Online { get; set; }

    /// <summary>Protected storage for login tokens and refresh credentials (also in the engine's services as <see cref="ICredentialStore"/>).</summary>
    public ICredentialStore? Credentials { get; set; }

    /// <summary>The address the "more games" button opens (a setting, --more-games); empty: no button.</summary>
    public string MoreGamesLink { get; init; } = string.Empty;
}
