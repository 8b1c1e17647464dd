using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Tests.Menus;

// Escape did nothing in the menus: a player had to find each panel's back button.
public class MenuEscapeTests
{
    public static TheoryData<string> Panels => new(["Level", "Stats", "Settings", "Skins", "Rules"]);

    [Theory]
    [MemberData(nameof(Panels))]
    public void EscapeGoesBackFromAPanelToTheMainOne(string panel)
    {
        var m = new MenuHost(new MemoryKeyValueStore());
        var opener = panel switch
        {
            "Level" => m.Menu.Main.PlayCpu,
            "Stats" => m.Menu.Main.Stats,
            "Settings" => m.Menu.Main.Settings,
            "Skins" => m.Menu.Main.Skins,
            _ => m.Menu.Main.Help,
        };
        m.Press(opener);
        Assert.True(m.Panel(panel).ActiveSelf);

        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.False(m.Panel(panel).ActiveSelf);
        Assert.True(m.Panel("Main").ActiveSelf);

        // On the first panel there is nothing to go back to: the menu stays, the game goes on.
        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Panel("Main").ActiveSelf);
        Assert.False(m.Host.Engine.QuitRequested);
        Assert.Equal("MainScene", m.ActiveScene);
    }

    [Fact]
    public void EscapeWhilePanelsSlideIsNotASecondTransition()
    {
        var m = new MenuHost(new MemoryKeyValueStore());
        m.Host.Click(m.Menu.Main.Settings.Owner);
        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Panel("Settings").ActiveSelf);
        Assert.False(m.Panel("Main").ActiveSelf);
    }
}
