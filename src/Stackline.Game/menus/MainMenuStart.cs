using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Shell;

namespace Stackline.Game.Menus;

/// <summary>
/// Brings "MainScene" to rest once it has woken: only the main panel stays open, the stored language and
/// skin apply, and the menu song plays. Added last, so every panel's components have woken before it
/// closes them (the volume controls apply their stored levels even before settings are first opened).
/// </summary>
public sealed class MainMenuStart : Component
{
    public CardSkins? skins;
    public AudioManager? audio;
    public ScreenObject? mainPanel;
    public List<ScreenObject> closedPanels = [];

    protected override void Awake()
    {
        // The skin first: a panel opened at once (--scene MainScene:Rules) draws its card faces before the first
        // frame, and the window's preloader takes the pictures that frame shows.
        skins?.SetLanguage();
        skins?.GetSkin();
        foreach (var panel in closedPanels)
        {
            panel.SetActive(false);
        }

        mainPanel?.SetActive(true);
    }

    protected override void Start()
    {
        audio?.PlayMainMenuSong();
    }
}
