using Stackline.Engine;
using Stackline.Platform;
using Stackline.Service;

namespace OnlineSDK;

/// <summary>
/// The client of our online game service: one asynchronous operation per endpoint, each returning a promise that
/// settles on the main thread; the login token kept on the device; and the realtime notice channel. It has no
/// per-frame work; the screens that use the channel poll it.
/// </summary>
public sealed partial class VestraOnlineSDK : Component
{
    public const int GAME_ID = 300;
    public const int INVALID_PLAYER_NUM = -1;

    // The service's codes, under the names the screens use.
    public const string USER_CREATED_SUCCESSFULLY = ServiceStatus.USER_CREATED_SUCCESSFULLY;
    public const string ACTION_RECEIVED = ServiceStatus.ACTION_RECEIVED;
    public const string MATCH_DOES_NOT_EXIST = ServiceStatus.MATCH_DOES_NOT_EXIST;
    public const string YOU_ARE_NOT_THE_CURRENT_PLAYER = ServiceStatus.YOU_ARE_NOT_THE_CURRENT_PLAYER;
    public const string PREVIOUS_GAMESTATE_DOES_NOT_MATCH = ServiceStatus.PREVIOUS_GAMESTATE_DOES_NOT_MATCH;
    public const string ACTIONS_NOT_FORMATTED_AS_JSON = ServiceStatus.ACTIONS_NOT_FORMATTED_AS_JSON;
    public const string OK = ServiceStatus.OK;
    public const string USER_DOES_NOT_BELONG_TO_THIS_MATCH = ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH;
    public const string INVITATION_SENT = ServiceStatus.INVITATION_SENT;
    public const string REQUEST_ACCEPTED = ServiceStatus.REQUEST_ACCEPTED;
    public const string REQUEST_REJECTED = ServiceStatus.REQUEST_REJECTED;
    public const string MATCH_FINISHED = ServiceStatus.MATCH_FINISHED;
    public const string MATCH_REMOVED = ServiceStatus.MATCH_REMOVED;
    public const string WS_MATCH_UPDATED = ServiceStatus.MATCH_UPDATED;
    public const string WS_LOBBY_UPDATED = ServiceStatus.LOBBY_UPDATED;

    public string httpBasePath = string.Empty;
    public string websocketsPath = string.Empty;

    /// <summary>Set by <see cref="SetGameVersion"/>; no request reads it.</summary>
    public int gameVersion;

    private ServiceSettings? _settings;
    private ServiceHttpClient? _http;

    /// <summary>The base URLs in force, from the engine's <see cref="ServiceSettings"/> (the defaults when none are registered).</summary>
    public ServiceSettings Settings => _settings ??= Engine.Services.Find<ServiceSettings>() ?? new ServiceSettings();

    public string HTTP_PATH_PRODUCTION => Settings.HttpPathProduction;

    public string WS_PATH_PRODUCTION => Settings.WsPathProduction;

    public string HTTP_PATH_DEBUG => Settings.HttpPathDebug;

    public string WS_PATH_DEBUG => Settings.WsPathDebug;

    private ILog Log => Engine.Log;

    /// <summary>The component's one HTTP client; its default-header table is shared by every request.</summary>
    private ServiceHttpClient Http
    {
        get
        {
            if (_http == null)
            {
                var queue = Engine.MainThread;
                _http = new ServiceHttpClient(queue.Post, Settings.RequestTimeout);
                EnsureBasePaths();
            }

            return _http;
        }
    }

    /// <summary>Whether the default-header table holds "Authorization" now (the value itself is never handed out).</summary>
    public bool HasAuthorizationHeader => _http?.DefaultHeaders.ContainsKey("Authorization") ?? false;

    public void SetGameVersion(int _gameVersion) => gameVersion = _gameVersion;

    public void SetMode(bool productionMode)
    {
        httpBasePath = productionMode ? HTTP_PATH_PRODUCTION : HTTP_PATH_DEBUG;
        websocketsPath = productionMode ? WS_PATH_PRODUCTION : WS_PATH_DEBUG;
        Log.Info((productionMode ? "Using Production server: " : "Using Debug server: ") + httpBasePath);
    }

    /// <summary>Removes the token and empties the default-header table; no request is made.</summary>
    public void Logout()
    {
        DeleteToken();
        Http.ClearDefaultHeaders();
    }

    protected override void Awake() => EnsureBasePaths();

    protected override void OnDestroy()
    {
        CloseRealtimeForGood();
        _http?.Dispose();
        _http = null;
    }

    // Before the first SetMode the production pair is in force (both pairs name one server by default).
    private void EnsureBasePaths()
    {
        if (httpBasePath.Length == 0)
        {
            httpBasePath = HTTP_PATH_PRODUCTION;
            websocketsPath = WS_PATH_PRODUCTION;
        }
    }
}
