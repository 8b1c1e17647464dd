/*
 * Gives the TokenSigner its key while the host starts. StartAsync picks one source: the setting,
 * else the room_secrets table on PostgreSQL, else a file in the data folder. Both stored sources
 * work alike: create a key only if none is there, then read back what is stored, so that processes
 * starting together end up with the same key. Text from all three goes through Decode, which stops
 * the start with a StartupException when the key is unusable.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Auth;

/// <summary>Loads the token signing key before the server takes requests: the configured one, else one generated
/// once and kept, in an owner-only file in the data folder (SQLite) or in the database (PostgreSQL, so every
/// instance signs and accepts the same tokens).</summary>
public sealed class SigningKeyStartup(
    TokenSigner signer,
    ServerDatabase database,
    IOptions<RoomsOptions> rooms,
    IOptions<ServerOptions> server,
    ILogger<SigningKeyStartup> log) : IHostedService
{
    public const string FileName = "rooms-signing.key";

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // A blank setting counts as unset and falls through to the stored key.
        if (!string.IsNullOrWhiteSpace(rooms.Value.SigningKey))
        {
            signer.UseKey(Decode(rooms.Value.SigningKey, "the Rooms:SigningKey setting"));
            return;
        }
        signer.UseKey(database.Kind == DatabaseKind.Postgres
            ? await FromDatabaseAsync(cancellationToken)
            : await FromFileAsync(Path.Combine(server.Value.DataDir, FileName), cancellationToken));
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private async Task<byte[]> FromFileAsync(string path, CancellationToken cancellation)
    {
        if (!File.Exists(path))
        {
            // The file is made just once: replacing it would change the key and void every token
            // signed with the old one.
            try
            {
                // CreateNew fails when the file already exists, so of two processes racing here
                // one writes and the other lands in the catch below.
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                // Setting UnixCreateMode throws on Windows, hence the check. Elsewhere the file
                // has its owner-only mode from creation, with no moment in which others could open
                // it.
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }
                await using (var file = new FileStream(path, options))
                await using (var writer = new StreamWriter(file))
                {
                    // The order matters: the writer's flush hands its buffered text to the stream,
                    // then the stream's flush pushes it to disk, so a key already used for signing
                    // survives a power loss.
                    await writer.WriteAsync(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
                    await writer.FlushAsync(cancellation);
                    file.Flush(flushToDisk: true);
                }
                log.LogInformation("Generated a new token signing key in the data folder");
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process created it first; use theirs.
            }
        }
        // Read back even when just written, so the process that lost the race takes the winner's
        // key.
        return Decode(await File.ReadAllTextAsync(path, cancellation), "the signing key file");
    }

    private async Task<byte[]> FromDatabaseAsync(CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        // Each start offers a fresh random key, but DO NOTHING keeps the row that is already
        // there; the SELECT then returns the stored value, whichever instance inserted it.
        await using (var insert = ServerDatabase.Command(connection, null,
            "INSERT INTO room_secrets (name, value) VALUES ('signing_key', @value) ON CONFLICT (name) DO NOTHING",
            ("value", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)))))
        {
            await insert.ExecuteNonQueryAsync(cancellation);
        }
        await using var read = ServerDatabase.Command(connection, null, "SELECT value FROM room_secrets WHERE name = 'signing_key'");
        return Decode((string)(await read.ExecuteScalarAsync(cancellation))!, "the database's signing key");
    }

    /// <exception cref="StartupException">The key is not base64 or shorter than 32 bytes.</exception>
    public static void Check(string text, string source) => Decode(text, source);

    private static byte[] Decode(string text, string source)
    {
        byte[] key;
        try
        {
            // Trim drops the line break that a file or a pasted setting often ends with.
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new StartupException($"{Capitalized(source)} is not base64: give a key of 32 random bytes or more in base64, e.g. from \"openssl rand -base64 32\".",
                StartupException.Configuration);
        }

        // The length counts decoded bytes, not characters: 32 bytes are 44 characters of base64.
        if (key.Length < TokenSigner.MinKeyBytes)
        {
            throw new StartupException($"{Capitalized(source)} holds {key.Length} bytes; a signing key has at least {TokenSigner.MinKeyBytes}: give a longer one, e.g. from \"openssl rand -base64 32\".",
                StartupException.Configuration);
        }

        return key;
    }

    private static string Capitalized(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
