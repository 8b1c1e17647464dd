using System.Numerics;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>What the panel builders of "MainScene" share: the kit, the canvas, the layout and the panels.</summary>
public sealed class MenuScene
{
    public const string MatchScene = SceneNames.Match;

    public MenuScene(GameContext context, ScreenObject canvas, MenuKit kit, MenuLayout layout, callLevelLoader loader, CardSkins skins, ScreenOrientationManager orientation)
    {
        Context = context;
        Canvas = canvas;
        Kit = kit;
        Layout = layout;
        Loader = loader;
        Skins = skins;
        Orientation = orientation;
    }

    public GameContext Context { get; }

    public ScreenObject Canvas { get; }

    public MenuKit Kit { get; }

    public MenuLayout Layout { get; }

    public callLevelLoader Loader { get; }

    /// <summary>The skin and language operations the match screen uses, here without a match.</summary>
    public CardSkins Skins { get; }

    public ScreenOrientationManager Orientation { get; }

    public ScreenObject Main { get; set; } = null!;

    /// <summary>A full-screen panel that slides; it starts in place and is closed once the scene has woken.</summary>
    public ScreenObject Panel(string name)
    {
        var panel = Canvas.CreateStretched(name);
        panel.AddComponent<MenuSwipeAnimation>();
        return panel;
    }

    /// <summary>Makes a button switch from one panel to another; a back button moves the panels to the right.</summary>
    public MMObjectChanger Link(Button button, ScreenObject from, ScreenObject to, bool back)
    {
        var changer = button.Owner.AddComponent<MMObjectChanger>();
        changer.leftToRightSwipe = back;
        changer.waitForAnimation = true;
        changer.menusToDeactivate.Add(from);
        changer.menusToActivate.Add(to);
        return changer;
    }

    /// <summary>Makes a button load the match scene after its press animation.</summary>
    public void PlayMatch(Button button)
    {
        var changer = button.Owner.AddComponent<MMSceneChanger>();
        changer.scene = MatchScene;
        changer.waitForAnimation = true;
    }
}
