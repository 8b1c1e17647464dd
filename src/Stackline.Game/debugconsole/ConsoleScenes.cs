using Stackline.Game.App;

namespace Stackline.Game.DebugConsole;

/// <summary>The developer screens of the online service, by scene name.</summary>
public static class ConsoleScenes
{
    public const string Main = "OnlineDebugMain";
    public const string LoginMatchmaking = "OnlineDebugLoginMatchmaking";
    public const string InGame = "OnlineDebugInGame";

    /// <summary>The matchmaking screen opens the in-game screen under this second name.</summary>
    public const string InGameFromMatchmaking = "OnlineDebugIngame";
    public const string Friends = "OnlineDebugFriends";
    public const string PushNotifications = "OnlineDebugPushNotifications";

    /// <summary>The game's menu, which every screen can return to.</summary>
    public const string GameMenu = "MainScene";

    public static void Register(SceneCatalog catalog)
    {
        catalog.Add(Main, (scene, _) => OnlineDebugMain.Build(scene));
        catalog.Add(LoginMatchmaking, (scene, context) => OnlineDebugMatchmaking.Build(scene, context));
        catalog.Add(InGame, (scene, context) => OnlineDebugIngame.Build(scene, context));
        catalog.Add(InGameFromMatchmaking, (scene, context) => OnlineDebugIngame.Build(scene, context));
        catalog.Add(Friends, (scene, context) => OnlineDebugFriends.Build(scene, context));
        catalog.Add(PushNotifications, (scene, context) => OnlineDebugPushNotifications.Build(scene, context));
        catalog.Add(OnlineDebugMain.JoinMatchSystemScene, (scene, _) => JoinMatchSystemScene.Build(scene));
    }
}
