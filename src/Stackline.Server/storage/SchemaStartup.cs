namespace Stackline.Server.Storage;

/// <summary>Applies the schema upgrades before anything else starts.</summary>
public sealed class SchemaStartup(SchemaUpgrader upgrader) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => upgrader.UpgradeAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
