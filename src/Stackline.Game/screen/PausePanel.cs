using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>Escape or the pause button opens it: resume, read the rules, or leave the match for the menu.</summary>
public sealed class PausePanel : Component
{
    public const string MenuScene = "MainScene";

    public View? view;
    public ScreenObject? panel;
    public ScreenObject? rules;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open() => panel?.SetActive(true);

    public void Resume()
    {
        rules?.SetActive(false);
        panel?.SetActive(false);
    }

    public void ShowRules() => rules?.SetActive(true);

    public void HideRules() => rules?.SetActive(false);

    public void Leave()
    {
        view?.ResetBools();
        view?.concludeOnlineGame();
        var loader = view?.sceneLoader ?? GetComponent<callLevelLoader>();
        loader?.sceneChange(MenuScene);
    }

    protected override void Update(float deltaTime)
    {
        if (!Engine.Keyboard.WasPressed(Key.Escape))
        {
            return;
        }

        if (rules is { ActiveSelf: true })
        {
            HideRules();
        }
        else if (IsOpen)
        {
            Resume();
        }
        else
        {
            Open();
        }
    }
}
