namespace Stackline.Server.Hosting;

/// <summary>The server's own command-line switches, mapped onto configuration keys so that settings files,
/// environment variables and the command line all feed the same options.</summary>
public static class CommandLine
{
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--data-dir"] = $"{ServerOptions.Section}:{nameof(ServerOptions.DataDir)}",
        ["--postgres"] = $"{ServerOptions.Section}:{nameof(ServerOptions.Postgres)}",
        ["--idle-shutdown-minutes"] = $"{ServerOptions.Section}:{nameof(ServerOptions.IdleShutdownMinutes)}",
    };
}
