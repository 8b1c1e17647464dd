/*
 * Runs the inherited contract tests on a ServerBackend started anew for each test.
 */
using Stackline.Online.Tests.Support;

namespace Stackline.Online.Tests.Database;

public sealed class ServerDatabaseContractTests : DocumentDatabaseContract
{
    protected override async Task<IRoomBackend> CreateBackendAsync() => await ServerBackend.StartAsync();
}
