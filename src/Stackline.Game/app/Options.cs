namespace Stackline.Game.App;

/// <summary>
/// Command-line options: --window WxH, --screenshot FILE --frames N [--screenshot-after end], --data-dir DIR,
/// --language en|es, --demo, --scene NAME, --mode cpu|pass --difficulty 0|1|2|3 [--autoplay], --online create|join CODE|watch CODE|anyone, --seed N,
/// --online-server URL, --rooms-idle-minutes N, --move-seconds N.
/// </summary>
public sealed record Options
{
    public const int MinWindowSide = 100;

    public const int MaxWindowSide = 10000;

    public int Width { get; init; } = 720;

    public int Height { get; init; } = 1280;

    /// <summary>Whether --window set the size; otherwise the window may shrink to fit the monitor.</summary>
    public bool WindowGiven { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>--screenshot-dir DIR: F9 saves the window there as the next "shot-NN.png".</summary>
    public string? ScreenshotFolder { get; init; }

    public int Frames { get; init; } = 30;

    /// <summary>Whether --frames was given (it only means something with --screenshot).</summary>
    public bool FramesGiven { get; init; }

    /// <summary>--log-slow-frames: a log line for every slow frame, not only the summary (debugging runs).</summary>
    public bool LogSlowFrames { get; init; }

    /// <summary>--help: print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>--screenshot-after end: the frames are counted from the moment a match's end screen opens.</summary>
    public bool ScreenshotAfterEnd { get; init; }

    /// <summary>A fixed seed for the run's random source (the deal, the duel, the computer), for repeatable runs.</summary>
    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string Scene { get; init; } = "MainScene";

    /// <summary>The interface language to store before the first scene (--language): 0 English, 1 Spanish, as the settings store it.</summary>
    public int? Language { get; init; }

    /// <summary>Opens a match at once, skipping the menu (--mode, --difficulty).</summary>
    public MatchStart? Match { get; init; }

    /// <summary>The room server for online play (--online-server); null: the setting, else the server on this machine.</summary>
    public Stackline.Platform.Online.RoomServerAddress? OnlineServer { get; init; }

    /// <summary>Minutes a room server this game starts waits with no connection before it stops (--rooms-idle-minutes).</summary>
    public double? RoomsIdleMinutes { get; init; }

    /// <summary>The online move timer's limit in seconds (--move-seconds); null: the standard 60 s. For runs on a slow
    /// machine that must not end by the clock, e.g. a test that restarts a game mid-match.</summary>
    public float? MoveSeconds { get; init; }

    /// <summary>Opens the online lobby at a step (--online create, --online join CODE); --autoplay lets it go on alone.</summary>
    public LobbyStart? Online { get; init; }

    /// <summary>The address of the maker's other games (--more-games; else STACKLINE_MORE_GAMES); none: no button.</summary>
    public string? MoreGamesLink { get; init; }

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            // Both "--name value" and "--name=value" are accepted.
            var arg = args[i];
            string? inline = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            string Next() => inline ?? (i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value"));
            o = arg switch
            {
                "--window" => ParseWindow(o, Next()),
                "--screenshot" => o with { ScreenshotPath = NotEmpty(arg, Next(), "a file name") },
                "--screenshot-dir" => o with { ScreenshotFolder = Next() is { Length: > 0 } dir ? dir : throw new ArgumentException("--screenshot-dir needs a folder") },
                "--frames" => o with { FramesGiven = true, Frames = int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive whole number") },
                "--data-dir" => o with { DataDir = NotEmpty(arg, Next(), "a folder") },
                "--help" => o with { Help = true },
                "--log-slow-frames" => o with { LogSlowFrames = true },
                "--language" => o with { Language = ParseLanguage(Next()) },
                "--demo" => o with { Scene = SceneNames.Demo },
                "--scene" => o with { Scene = Next() },
                "--mode" => o with { Scene = SceneNames.Match, Match = MatchStart.Parse(Next(), o.Match?.Difficulty ?? 0) with { AutoPlay = o.Match?.AutoPlay ?? false } },
                "--difficulty" => o with { Match = (o.Match ?? new MatchStart(true, 0)) with { Difficulty = ParseDifficulty(Next()) } },
                "--autoplay" => o with { Scene = SceneNames.Match, Match = (o.Match ?? new MatchStart(true, 0)) with { AutoPlay = true } },
                "--screenshot-after" => Next() == "end" ? o with { ScreenshotAfterEnd = true } : throw new ArgumentException("--screenshot-after takes: end"),
                "--online-server" => o with { OnlineServer = Stackline.Platform.Online.RoomServerAddress.Parse(Next()) },
                "--rooms-idle-minutes" => o with { RoomsIdleMinutes = ParseMinutes(Next()) },
                "--move-seconds" => o with { MoveSeconds = ParseMoveSeconds(Next()) },
                "--online" => o with { Online = LobbyStart.Parse(Next(), Next) },
                "--more-games" => o with { MoreGamesLink = Next() },
                "--seed" => o with { Seed = int.TryParse(Next(), out var seed) ? seed : throw new ArgumentException("--seed needs a whole number") },
                _ => throw new ArgumentException($"unknown option: {arg}"),
            };
        }

        if (o.Online is { } lobby)
        {
            // The online match is reached through the lobby, whatever --autoplay would open alone.
            lobby.AutoPlay = o.Match?.AutoPlay ?? false;
            o = o with { Scene = SceneNames.Main };
        }

        o.CheckTogether();
        o.CheckPaths();
        return o;
    }

    private static double ParseMinutes(string value) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 && m <= 24 * 60
            ? m
            : throw new ArgumentException($"--rooms-idle-minutes needs a number of minutes above 0, not '{value}'");

    private static float ParseMoveSeconds(string value) =>
        float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 1 && s <= 3600
            ? s
            : throw new ArgumentException($"--move-seconds needs a number of seconds from 1 to 3600, not '{value}'");

    private static string NotEmpty(string option, string value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{option} needs {what}, not an empty value") : value;

    // Options that only mean something beside another would otherwise be ignored, or wait for ever.
    private void CheckTogether()
    {
        if (ScreenshotPath == null && FramesGiven)
        {
            throw new ArgumentException("--frames counts the frames before a screenshot: give --screenshot FILE too");
        }

        if (ScreenshotPath == null && ScreenshotAfterEnd)
        {
            throw new ArgumentException("--screenshot-after needs --screenshot FILE");
        }

        if (ScreenshotAfterEnd && Scene != SceneNames.Match && Online == null)
        {
            throw new ArgumentException("--screenshot-after end needs a match to end (--mode cpu|pass, --autoplay, --online); the menu has no end screen");
        }
    }

    // Found before the window opens: afterwards a bad path could only fail half-way, with the run lost.
    private void CheckPaths()
    {
        if (ScreenshotPath != null)
        {
            var full = Path.GetFullPath(ScreenshotPath);
            if (Directory.Exists(full))
            {
                throw new ArgumentException($"--screenshot {ScreenshotPath} is a folder; give a file name");
            }

            for (var folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            {
                if (File.Exists(folder))
                {
                    throw new ArgumentException($"--screenshot {ScreenshotPath} cannot be written: {folder} is a file, not a folder");
                }
            }
        }

        if (DataDir != null && File.Exists(Path.GetFullPath(DataDir)))
        {
            throw new ArgumentException($"--data-dir {DataDir} is a file, not a folder");
        }
    }

    private static int ParseDifficulty(string value) =>
        int.TryParse(value, out var d) && d is >= 0 and <= UseCases.CPULogic.ExpertLevel ? d : throw new ArgumentException($"--difficulty needs 0, 1, 2 or 3, not '{value}'");

    private static int ParseLanguage(string value) => value.ToLowerInvariant() switch
    {
        "en" => 0,
        "es" => 1,
        _ => throw new ArgumentException($"--language needs en or es, not '{value}'"),
    };

    private static Options ParseWindow(Options o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h))
        {
            throw new ArgumentException($"--window needs WIDTHxHEIGHT (for example 720x1280), not '{value}'");
        }

        if (w < MinWindowSide || h < MinWindowSide)
        {
            throw new ArgumentException($"--window {value} is too small: the smallest window is {MinWindowSide}x{MinWindowSide}");
        }

        if (w > MaxWindowSide || h > MaxWindowSide)
        {
            throw new ArgumentException($"--window {value} is too large: the largest window is {MaxWindowSide}x{MaxWindowSide}");
        }

        return o with { Width = w, Height = h, WindowGiven = true };
    }
}
