namespace Stackline.Game.Tests.DebugConsole;

/// <summary>The console's screens share the device's one login token, so the tests that log in run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "developer console";
}
