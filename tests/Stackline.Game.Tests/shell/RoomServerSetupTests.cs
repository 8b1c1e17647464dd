using Stackline.Game.App;
using Stackline.Game.RoomServer;

namespace Stackline.Game.Tests.Shell;

public sealed class RoomServerSetupTests
{
    [Theory]
    [InlineData("", null, "http://127.0.0.1:5290")]
    [InlineData("", "https://rooms.example.org", "https://rooms.example.org")]
    [InlineData("--online-server https://lan-box.example:7000", "https://rooms.example.org", "https://lan-box.example:7000")]
    [InlineData("--online-server=http://127.0.0.1:6001", null, "http://127.0.0.1:6001")]
    public void The_option_wins_over_the_setting_which_wins_over_this_machine(string args, string? setting, string chosen)
    {
        // Splitting an empty string would give one empty argument, not none, hence the separate
        // case.
        var options = Options.Parse(args.Length == 0 ? [] : args.Split(' '));
        var address = RoomServerSetup.ChooseAddress(options, name => name == RoomServerSetup.ServerVariable ? setting : null);
        Assert.Equal(chosen, address.ToString());
    }

    [Fact]
    public void A_setting_that_names_plain_http_off_this_machine_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => RoomServerSetup.ChooseAddress(new Options(), _ => "http://10.0.0.7:5290"));
        Assert.Contains("needs https", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fractions of a minute count, and unreadable text such as "soon" falls back to 10 instead of
    /// raising an error.
    /// </summary>
    [Theory]
    [InlineData("", null, 10)]
    [InlineData("", "0.5", 0.5)]
    [InlineData("", "soon", 10)]
    [InlineData("--rooms-idle-minutes 2", "0.5", 2)]
    public void The_idle_time_of_a_started_server_defaults_to_ten_minutes(string args, string? setting, double minutes)
    {
        var options = Options.Parse(args.Length == 0 ? [] : args.Split(' '));
        Assert.Equal(minutes, RoomServerSetup.ChooseIdleMinutes(options, name => name == RoomServerSetup.IdleVariable ? setting : null));
    }
}
