namespace Stackline.Server.Storage;

/// <summary>Applies the schema upgrades before anything else starts; with SQLite, first says what the data folder's
/// check set aside, and afterwards notes that the folder holds a database.</summary>
public sealed class SchemaStartup(SchemaUpgrader upgrader, IServiceProvider services, ILogger<SchemaStartup> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var folder = services.GetService<SqliteDataFolder>();
        if (folder?.Notice is { } notice)
        {
            log.LogWarning("{Notice}", notice);
        }

        await upgrader.UpgradeAsync(cancellationToken);
        folder?.MarkKept();
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
