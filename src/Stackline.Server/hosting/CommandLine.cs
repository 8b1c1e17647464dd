using Microsoft.Extensions.Configuration.CommandLine;

namespace Stackline.Server.Hosting;

/// <summary>The server's own command-line switches, mapped onto configuration keys so that settings files,
/// environment variables and the command line all feed the same options.</summary>
public static class CommandLine
{
    public const string StartAfresh = "--start-afresh";

    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--data-dir"] = $"{ServerOptions.Section}:{nameof(ServerOptions.DataDir)}",
        ["--postgres"] = $"{ServerOptions.Section}:{nameof(ServerOptions.Postgres)}",
        ["--idle-shutdown-minutes"] = $"{ServerOptions.Section}:{nameof(ServerOptions.IdleShutdownMinutes)}",
    };

    /// <summary>Settings too secret for the command line, which every local user can read in the process list.</summary>
    private static readonly string[] Secrets = ["Rooms:SigningKey"];

    /// <summary>The arguments with the flags (switches without a value) written as settings.</summary>
    public static string[] Normalize(string[] args) =>
        [.. args.Select(arg => arg == StartAfresh ? $"--{ServerOptions.Section}:{nameof(ServerOptions.StartAfresh)}=true" : arg)];

    /// <exception cref="StartupException">A secret setting is given on the command line.</exception>
    public static void RefuseSecrets(string[] args)
    {
        var given = new CommandLineConfigurationProvider(args, SwitchMappings.ToDictionary());
        given.Load();
        foreach (var secret in Secrets)
        {
            if (given.TryGet(secret, out var value) && !string.IsNullOrEmpty(value))
            {
                var variable = secret.Replace(":", "__", StringComparison.Ordinal);
                throw new StartupException(
                    $"{secret} must not be given on the command line, where the process list shows it: set {variable} in the environment or put it in appsettings.json.",
                    StartupException.Configuration);
            }
        }
    }
}
