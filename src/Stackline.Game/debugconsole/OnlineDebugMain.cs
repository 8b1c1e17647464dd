using Stackline.Engine;

namespace Stackline.Game.DebugConsole;

/// <summary>The console's first screen: a button for each of the other screens, the older join screen and the game's menu.</summary>
public sealed class OnlineDebugMain : ConsoleScreen
{
    /// <summary>The scene of the older join screen on the room database.</summary>
    public const string JoinMatchSystemScene = "JoinMatchSystem";

    public static OnlineDebugMain Build(Scene scene)
    {
        var page = ConsolePage.Create(scene, "Online service console");
        var screen = page.Canvas.AddComponent<OnlineDebugMain>();
        page.Nav("GoToGameMenu", "< Game menu", screen.GoToGameMenu);
        page.Action("GoToLoginMatchmaking", "Login & Matchmaking", screen.GoToLoginMatchmaking);
        page.Action("GoToLoginInGame", "In-game", screen.GoToLoginInGame);
        page.Action("GoToFriends", "Friends", screen.GoToFriends);
        page.Action("GoToPushNotifications", "Push notifications", screen.GoToPushNotifications);
        page.Action("GoToJoinMatchSystem", "Old join screen (rooms)", screen.GoToJoinMatchSystem);
        screen.Notice = page.Label("lblNotice");
        page.MaxLabelShare = 0.2f;
        return screen;
    }

    public void GoToLoginMatchmaking() => Open(ConsoleScenes.LoginMatchmaking);

    public void GoToLoginInGame() => Open(ConsoleScenes.InGame);

    public void GoToFriends() => Open(ConsoleScenes.Friends);

    public void GoToPushNotifications() => Open(ConsoleScenes.PushNotifications);

    /// <summary>The older join screen of the room database (a 4-letter code, collection "justATest").</summary>
    public void GoToJoinMatchSystem() => Open(JoinMatchSystemScene);
}
