/*
 * Checks that spellings of an e-mail which look alike lead to one account, while rows stored under
 * older keys stay reachable. The first half registers through the service and tries other case,
 * composition and invisible characters. The second half writes users straight into the database,
 * because registration would not store a decomposed key, and then logs in over HTTP.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Models;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Storage;

namespace Stackline.Server.Tests.Service;

/// <summary>One e-mail as a person reads it is one account.</summary>
[Collection(ServiceServer.Collection)]
public sealed class EmailFormTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_address_that_reads_the_same_is_not_a_second_account_and_earlier_accounts_keep_logging_in(string store)
    {
        // U+200B, U+00AD or U+202E inside, or a decomposed accent beside the composed one, each made a second account.
        await using var server = await ServiceServer.StartAsync(store);
        using var client = server.Client();
        // The random part keeps the address unique, so rows already in a store cannot clash with
        // it.
        var local = "jos" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal("USER_CREATED_SUCCESSFULLY", (await client.RegisterAsync($"{local}\u00e9@example.test", "long enough 1", "José")).status);
        // Differs from the first address in outer spaces, case and the accent, here "e" followed
        // by U+0301 instead of the single U+00E9. All three have to be levelled out before the
        // lookup.
        Assert.Equal("EMAIL_ALREADY_REGISTERED", (await client.RegisterAsync($" {local.ToUpperInvariant()}e\u0301@Example.test ", "long enough 2", "Jose")).status);
        // Invisible characters are refused and not stripped, so the status is INVALID_USER_DATA
        // and not that of a known address.
        foreach (var twin in new[] { $"{local}\u200b\u00e9@example.test", $"{local}\u00ad\u00e9@example.test", $"{local}\u00e9@exa\u202emple.test" })
        {
            var status = await client.RegisterAsync(twin, "long enough 3", "Twin");
            Assert.Equal("INVALID_USER_DATA", status.status);
            Assert.Contains("invisible", status.status_detail![0]);
        }
        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync($"{local}e\u0301@example.test", "long enough 1")).Code);

        // Rows stored before keys were composed, even a pair that reads the same, still log in as they did.
        var older = "old" + Guid.NewGuid().ToString("N")[..8];
        var decomposed = $"{older}e\u0301@example.test";
        var composed = $"{older}\u00e9@example.test";
        await InsertUserAsync(server, decomposed.ToLowerInvariant(), decomposed, "decomposed pw");
        await InsertUserAsync(server, composed, composed, "composed pw");
        // Each password belongs to one row only. If the lookup used just the composed form, this
        // login would be checked against the other row and fail.
        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(decomposed, "decomposed pw")).Code);
        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(composed, "composed pw")).Code);
        var lone = "lone" + Guid.NewGuid().ToString("N")[..8];
        await InsertUserAsync(server, $"{lone}e\u0301@example.test", $"{lone}e\u0301@example.test", "lone pw 123");
        // The reverse case: only a decomposed row exists, so the composed spelling has to find it,
        // both here and when registering.
        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync($"{lone}\u00e9@example.test", "lone pw 123")).Code);
        Assert.Equal("EMAIL_ALREADY_REGISTERED", (await client.RegisterAsync($"{lone}\u00e9@example.test", "long enough 4", "Lone")).status);
    }

    private static async Task InsertUserAsync(ServiceServer server, string key, string email, string password)
    {
        var database = server.Services.GetRequiredService<ServerDatabase>();
        await using var connection = await database.OpenAsync(CancellationToken.None);
        // The key is stored exactly as given, and the hash comes from the service's own hasher so
        // that a normal login can verify it.
        await using var insert = ServerDatabase.Command(connection, null,
            "INSERT INTO svc_users (email_key, email, display_name, password_hash, external_id, created_on) VALUES (@k, @e, 'Old', @h, @x, 0)",
            ("k", key), ("e", email), ("h", PasswordHasher.Hash(password, 1000)), ("x", Guid.NewGuid().ToString()));
        await insert.ExecuteNonQueryAsync();
    }
}
