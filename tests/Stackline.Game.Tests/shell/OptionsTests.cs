using Stackline.Game.App;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Shell;

public class OptionsTests
{
    /// <summary>
    /// Both spellings must give the same result. The split makes four arguments of the first row
    /// and two of the second, where each value is still joined to its option by the equals sign.
    /// </summary>
    [Theory]
    [InlineData("--data-dir /tmp/a --window 1280x720")]
    [InlineData("--data-dir=/tmp/a --window=1280x720")]
    public void Values_follow_the_option_or_an_equals_sign(string args)
    {
        var o = Options.Parse(args.Split(' '));

        Assert.Equal("/tmp/a", o.DataDir);
        Assert.Equal((1280, 720, true), (o.Width, o.Height, o.WindowGiven));
    }

    [Fact]
    public void Mode_and_difficulty_open_a_match_in_either_order()
    {
        Assert.Equal(new MatchStart(true, 2), Options.Parse(["--mode", "cpu", "--difficulty", "2"]).Match);
        Assert.Equal(new MatchStart(true, 2), Options.Parse(["--difficulty=2", "--mode=cpu"]).Match);
        Assert.Equal(new MatchStart(true, 3), Options.Parse(["--difficulty=3", "--mode=cpu"]).Match);
        Assert.Equal(new MatchStart(false, 0), Options.Parse(["--mode", "pass"]).Match);
        Assert.Equal(new MatchStart(false, 0, AutoPlay: true), Options.Parse(["--autoplay", "--mode", "pass"]).Match);
        Assert.Equal(new MatchStart(true, 1, AutoPlay: true), Options.Parse(["--mode", "cpu", "--autoplay", "--difficulty", "1"]).Match);
    }

    [Fact]
    public void The_move_timer_counts_from_the_runs_own_limit_where_one_is_given()
    {
        Assert.Null(Options.Parse(["--online", "create"]).MoveSeconds);
        Assert.Equal(900f, Options.Parse(["--move-seconds=900", "--online", "create"]).MoveSeconds);

        var timer = new MoveTimer();
        Assert.Equal(MoveTimer.Limit, timer.onlineTimeout);
        timer.Use(900f);
        Assert.False(timer.Step(MoveTimer.Limit + 1, duelShown: false, display: null));
        timer.Restart(850f);
        Assert.Equal(850f, timer.onlineTimeout);
        Assert.True(timer.Step(850f, duelShown: false, display: null));
        timer.Resume();
        Assert.Equal(900f, timer.onlineTimeout);
    }

    [Fact]
    public void A_scripted_end_of_match_screenshot_takes_autoplay_a_seed_and_the_end_as_its_moment()
    {
        var o = Options.Parse("--autoplay --seed 5 --screenshot x.png --frames 40 --screenshot-after end".Split(' '));

        // No --mode is given: --autoplay alone must choose the match scene and, as the next
        // assertion shows, a computer match at difficulty 0.
        Assert.Equal((GameScreenScene.Name, 5, true, 40), (o.Scene, o.Seed, o.ScreenshotAfterEnd, o.Frames));
        Assert.Equal(new MatchStart(true, 0, AutoPlay: true), o.Match);
    }

    /// <summary>
    /// The name is matched without regard to case: "ES" gives 1, the number that the settings store
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("--language en", 0)]
    [InlineData("--language=ES", 1)]
    public void Language_is_kept_as_the_settings_number(string args, int stored) =>
        Assert.Equal(stored, Options.Parse(args.Split(' ')).Language);

    [Theory]
    [InlineData("--language fr")]
    [InlineData("--window big")]
    [InlineData("--difficulty 4")]
    [InlineData("--frames 0")]
    [InlineData("--data-dir")]
    [InlineData("--colour red")]
    [InlineData("--screenshot-after start")]
    [InlineData("--seed one")]
    [InlineData("--screenshot-dir=")]
    [InlineData("--online-server http://192.168.0.5:5290")]
    [InlineData("--online-server rooms.example.org")]
    [InlineData("--rooms-idle-minutes 0")]
    [InlineData("--move-seconds 0")]
    [InlineData("--move-seconds 3601")]
    [InlineData("--move-seconds soon")]
    [InlineData("--online host")]
    [InlineData("--online join AB1")]
    [InlineData("--online join")]
    public void Bad_options_are_refused_with_a_message(string args) =>
        Assert.NotEmpty(Assert.Throws<ArgumentException>(() => Options.Parse(args.Split(' '))).Message);

    /// <summary>
    /// --autoplay on its own opens a match, but together with --online the menu scene wins in
    /// either order and autoplay is handed on to the online start. A join code is put in capitals,
    /// so "klmn" becomes "KLMN".
    /// </summary>
    [Theory]
    [InlineData("--online create", true, "", false)]
    [InlineData("--autoplay --online create", true, "", true)]
    [InlineData("--online join klmn --autoplay", false, "KLMN", true)]
    public void Online_opens_the_lobby_at_its_step_whatever_autoplay_would_open(string args, bool create, string code, bool autoPlay)
    {
        var o = Options.Parse(args.Split(' '));
        Assert.Equal(Stackline.Game.Menus.MainMenuScene.Name, o.Scene);
        Assert.Equal((create, code, autoPlay), (o.Online!.Create, o.Online.Code, o.Online.AutoPlay));
    }

    // Each of these crashed, ran for ever, fell back to the player's real folder or was ignored without a word.
    [Theory]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--frames", "10" }, "give --screenshot FILE too")]
    [InlineData(new[] { "--screenshot-after", "end" }, "--screenshot-after needs --screenshot FILE")]
    [InlineData(new[] { "--screenshot", "x.png", "--screenshot-after", "end" }, "needs a match to end")]
    [InlineData(new[] { "--screenshot", "{file}/x.png", "--frames", "5" }, "is a file, not a folder")]
    [InlineData(new[] { "--screenshot", "{folder}" }, "is a folder")]
    [InlineData(new[] { "--data-dir", "{file}" }, "is a file, not a folder")]
    [InlineData(new[] { "--window", "10x10" }, "--window 10x10 is too small: the smallest window is 100x100")]
    [InlineData(new[] { "--window", "800x99" }, "the smallest window is 100x100")]
    [InlineData(new[] { "--window", "20000x800" }, "the largest window is 10000x10000")]
    [InlineData(new[] { "--window", "800by600" }, "--window needs WIDTHxHEIGHT")]
    public void Options_that_cannot_work_are_refused_before_the_game_starts(string[] args, string message)
    {
        // Attribute arguments must be constants, so the rows carry placeholders that are replaced
        // here with paths that exist on the running machine. The test assembly serves as a file
        // where a folder is needed: "{file}/x.png" asks for a picture inside a file.
        var file = typeof(OptionsTests).Assembly.Location;
        var resolved = args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", AppContext.BaseDirectory, StringComparison.Ordinal)).ToArray();
        var error = Assert.Throws<ArgumentException>(() => Options.Parse(resolved));
        // Only a fragment is compared, so the rest of a message can be reworded without breaking
        // the rows.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the refused row with the same screenshot options: --autoplay supplies the
    /// match whose end the picture waits for.
    /// </summary>
    [Fact]
    public void A_screenshot_after_the_end_of_an_autoplayed_match_is_accepted() =>
        Assert.True(Options.Parse(["--autoplay", "--screenshot", "end.png", "--screenshot-after", "end"]).ScreenshotAfterEnd);

    // --help printed one usage line with no word on what an option does.
    [Fact]
    public void Help_prints_every_row_of_the_readme_option_table_with_its_meaning()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var rows = OptionsHelp.Rows(readme);
        var help = OptionsHelp.Text();

        Assert.Contains(rows, r => r.Option == "--language en|es" && r.Meaning.StartsWith("the interface language", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Option == "--log-slow-frames");
        Assert.True(rows.Count >= 15, $"{rows.Count} rows");
        Assert.All(rows, r => Assert.Contains($"  {r.Option}\n      {r.Meaning}\n", help, StringComparison.Ordinal));
        Assert.DoesNotContain("`", help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_debug_option_asks_for_a_line_per_slow_frame() =>
        Assert.Equal((true, false), (Options.Parse(["--log-slow-frames"]).LogSlowFrames, Options.Parse([]).LogSlowFrames));

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Stackline.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
