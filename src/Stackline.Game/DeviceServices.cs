using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game;

/// <summary>
/// The one set of services a device is made of, as the composition root builds it. The required ones always exist
/// (a device without one cannot be composed); the optional ones are null where the device has none, and a component
/// that uses one asks whether it is there. Each is also offered by type through the engine's services.
/// </summary>
public sealed class DeviceServices
{
    public required IKeyValueStore Store { get; init; }

    public required ILog Log { get; init; }

    public required IRandomSource Random { get; init; }

    public required IStopwatchFactory Stopwatches { get; init; }

    public required ResourceLibrary Resources { get; init; }

    public required Localization Localization { get; init; }

    public required AudioSystem Audio { get; init; }

    /// <summary>The rules' services (store, random source, stopwatch, log) that the match controller takes.</summary>
    public required GameServices Rules { get; init; }

    public required GameContext Context { get; init; }

    public required ISceneNavigation Navigation { get; init; }

    public required Resume.InterruptedMatch InterruptedMatch { get; init; }

    public required Online.KeptOnlineMatch KeptOnlineMatch { get; init; }

    public required Stackline.Match.ReplayShelf ReplayShelf { get; init; }

    public required Replays.ReplayDesk ReplayDesk { get; init; }

    /// <summary>Optional: opens links in a browser (a window's device).</summary>
    public ILinkOpener? Links { get; init; }

    /// <summary>Optional: sign-in and the room database (absent where online play is unavailable).</summary>
    public OnlineServices? Online { get; init; }

    /// <summary>Optional: protected storage for login tokens and refresh credentials.</summary>
    public ICredentialStore? Credentials { get; init; }

    /// <summary>Optional: a match opened from the command line.</summary>
    public MatchStart? Match { get; init; }

    /// <summary>Optional: the lobby opened at a step from the command line.</summary>
    public LobbyStart? Lobby { get; init; }

    /// <summary>Offers every service by its type to the engine's components; the optional ones only when present.</summary>
    public void Register(GameEngine engine)
    {
        var s = engine.Services;
        s.Set(this);
        s.Set(Store);
        s.Set(Log);
        s.Set(Random);
        s.Set(Stopwatches);
        s.Set(Resources);
        s.Set(Localization);
        s.Set(Audio);
        s.Set(Context);
        s.Set(Navigation);
        s.Set(InterruptedMatch);
        s.Set(KeptOnlineMatch);
        s.Set(ReplayShelf);
        s.Set(ReplayDesk);
        SetIf(s, Links);
        SetIf(s, Online);
        SetIf(s, Credentials);
        SetIf(s, Match);
        SetIf(s, Lobby);
        engine.Device.Services = Rules;
    }

    private static void SetIf<T>(ServiceSet services, T? service)
        where T : class
    {
        if (service != null)
        {
            services.Set(service);
        }
    }
}
