using Stackline.Engine;
using Stackline.Game.Online;

namespace Stackline.Game.DebugConsole;

/// <summary>The older join screen of the room database, on a console page: a room code, the join button and a way back.</summary>
public sealed class JoinMatchSystemScene : ConsoleScreen
{
    public static joinMatchSystem Build(Scene scene)
    {
        var page = ConsolePage.Create(scene, "Old join screen");
        var back = page.Canvas.AddComponent<JoinMatchSystemScene>();
        page.Nav("GoToMainMenu", "< Console", back.GoToMainMenu);
        page.Nav("GoToGameMenu", "Game menu", back.GoToGameMenu);
        var field = page.Field("joinMatchField", "Room code (4 letters)");
        var join = page.Action("joinButton", "Join", () => { });
        var screen = page.Canvas.AddComponent<joinMatchSystem>();
        screen.joinMatchField = field;
        screen.joinButton = join;
        join.OnClick.AddListener(screen.joinMatch);
        return screen;
    }

    public void GoToMainMenu() => Open(ConsoleScenes.Main);
}
