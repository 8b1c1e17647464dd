namespace Stackline.Server.Hosting;

/// <summary>The server cannot start: <see cref="Exception.Message"/> is the one line that says what and what to do,
/// <see cref="ExitCode"/> the process's exit code.</summary>
public sealed class StartupException(string message, int exitCode) : Exception(message)
{
    /// <summary>A setting is wrong: fix the configuration.</summary>
    public const int Configuration = 2;

    /// <summary>Anything else that stops the start (a port in use, a damaged database, an unreachable one).</summary>
    public const int Failure = 1;

    public int ExitCode { get; } = exitCode;
}
