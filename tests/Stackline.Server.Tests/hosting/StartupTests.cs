using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Stackline.Server.Hosting;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

/// <summary>What a start refuses, and how it says so: the data folder's lock, a damaged or lost database, file modes,
/// secrets on the command line, and the one line and exit code of every failed start.</summary>
public sealed class StartupTests
{
    private static readonly string Key = Convert.ToBase64String(Backend.SigningKey);

    [Fact]
    public async Task A_second_server_on_one_sqlite_folder_is_refused_until_the_first_one_stops()
    {
        // Two servers on one data folder both started, and a watcher on one never saw the other's writes.
        await using var first = await TestServer.StartAsync(null, null, Backend.Settings());
        var refused = Assert.Throws<StartupException>(() => Build(first.DataDir));
        Assert.Equal(StartupException.Failure, refused.ExitCode);
        Assert.Contains("Another Stackline server is using the data folder", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);

        var dataDir = first.DataDir;
        var keep = TempFolder.Create("stackline-lock");
        try
        {
            await using (var owner = await TestServer.StartAsync(null, keep, Backend.Settings()))
            {
                Assert.Throws<StartupException>(() => Build(keep));
            }
            await using var again = await TestServer.StartAsync(null, keep, Backend.Settings());
            Assert.Equal(HttpStatusCode.OK, (await again.Http.GetAsync("/health")).StatusCode);
        }
        finally
        {
            TempFolder.Delete(keep);
        }
        Assert.True(Directory.Exists(dataDir));
    }

    /// <summary>Ways a folder loses or damages its database after it held accounts.</summary>
    public static IEnumerable<object[]> Damages() =>
    [
        ["the write-ahead log deleted", "is empty"],
        ["the database truncated to zero", "is empty"],
        ["the database deleted", "is missing"],
        ["garbage in the middle", "is damaged"],
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_or_lost_database_is_refused_with_nothing_changed_and_a_fresh_start_sets_it_aside(string damage, string said)
    {
        // Each of these started silently on an empty database ("Schema ... upgraded from 0 to 1"), every account gone.
        var dataDir = TempFolder.Create("stackline-damage");
        try
        {
            if (damage == "the write-ahead log deleted")
            {
                // What a crash leaves: the commits are in the log, not yet in the database file.
                await using var server = await ServerProcess.StartAsync(dataDir, 0, "--Rooms:SigningKey=" + Key);
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                var device = await RoomsClient.SignInAsync(http);
                await device.WriteOkAsync("RoomIDs/KEEP", device.NewRoomFields());
                server.Kill();
                await server.WaitForExitAsync(TimeSpan.FromSeconds(90));
            }
            else
            {
                await using var server = await TestServer.StartAsync(null, dataDir, Backend.Settings());
                var device = await RoomsClient.SignInAsync(server.Http);
                await device.WriteOkAsync("RoomIDs/KEEP", device.NewRoomFields());
            }

            var database = Path.Combine(dataDir, SqliteDatabase.FileName);
            switch (damage)
            {
                case "the write-ahead log deleted":
                    File.Delete(database + "-wal");
                    break;
                case "the database truncated to zero":
                    File.WriteAllBytes(database, []);
                    break;
                case "the database deleted":
                    File.Delete(database);
                    break;
                default:
                    await using (var file = new FileStream(database, FileMode.Open, FileAccess.Write))
                    {
                        file.Seek(4096, SeekOrigin.Begin);
                        file.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                    }
                    break;
            }
            var before = Snapshot(dataDir);

            var refused = Assert.Throws<StartupException>(() => Build(dataDir));
            Assert.Equal(StartupException.Failure, refused.ExitCode);
            Assert.Contains(said, refused.Message);
            Assert.Contains("--start-afresh", refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
            Assert.Equal(before, Snapshot(dataDir));

            await using var fresh = await TestServer.StartAsync(null, dataDir, [.. Backend.Settings(), ("Server:StartAfresh", "true")]);
            // Whoever started it (the game, for its own server) reads the same line from /health.
            var health = JsonDocument.Parse(await fresh.Http.GetStringAsync("/health")).RootElement;
            Assert.Equal("ok", health.GetProperty("status").GetString());
            Assert.Contains("the server starts with an empty database", health.GetProperty("notice").GetString());
            var device2 = await RoomsClient.SignInAsync(fresh.Http);
            Assert.False((await device2.ReadOkAsync("RoomIDs/KEEP")).Exists);
            if (damage != "the database deleted")
            {
                var aside = Assert.Single(Directory.GetDirectories(dataDir, "set-aside-*"));
                Assert.True(File.Exists(Path.Combine(aside, SqliteDatabase.FileName)));
            }
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [Fact]
    public async Task A_new_folder_and_a_never_used_one_start_empty_without_being_told()
    {
        var dataDir = TempFolder.Create("stackline-new");
        try
        {
            File.WriteAllBytes(Path.Combine(dataDir, SqliteDatabase.FileName), []);
            await using var server = await TestServer.StartAsync(null, dataDir, Backend.Settings());
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_database_files_and_a_new_data_folder_are_owner_only()
    {
        // stackline.db and its -wal/-shm were 0644 in 0755 folders: e-mails and password hashes readable by any local user.
        var parent = TempFolder.Create("stackline-modes");
        var dataDir = Path.Combine(parent, "data");
        try
        {
            await using var server = await TestServer.StartAsync(null, dataDir, Backend.Settings());
            // A connection of its own keeps the -wal and -shm in place while other tests' servers close theirs.
            await using var held = new Microsoft.Data.Sqlite.SqliteConnection(
                $"Data Source={Path.Combine(dataDir, SqliteDatabase.FileName)};Pooling=false");
            await held.OpenAsync();
            // Opening alone touches no file: a read makes it a user of the -wal and -shm, which the last user to close
            // would otherwise delete (another test clearing SQLite's pools closes the server's connections).
            using (var read = held.CreateCommand())
            {
                read.CommandText = "SELECT count(*) FROM sqlite_master";
                await read.ExecuteScalarAsync();
            }
            var device = await RoomsClient.SignInAsync(server.Http);
            await device.WriteOkAsync("RoomIDs/MODE", device.NewRoomFields());
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            foreach (var name in new[] { SqliteDatabase.FileName, SqliteDatabase.FileName + "-wal", SqliteDatabase.FileName + "-shm" })
            {
                Assert.Equal((name, ownerOnly), (name, File.GetUnixFileMode(Path.Combine(dataDir, name))));
            }
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
        }
        finally
        {
            TempFolder.Delete(parent);
        }
    }

    [Fact]
    public void A_signing_key_on_the_command_line_is_refused_without_repeating_it()
    {
        // The key was accepted as --Rooms:SigningKey=..., where every local user reads it in the process list.
        var dataDir = TempFolder.Create("stackline-cli-key");
        try
        {
            foreach (var args in new[] { new[] { "--Rooms:SigningKey=" + Key }, ["--Rooms:SigningKey", Key], ["/Rooms:SigningKey=" + Key] })
            {
                var refused = Assert.Throws<StartupException>(() => ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, .. args]));
                Assert.Equal(StartupException.Configuration, refused.ExitCode);
                Assert.Contains("Rooms__SigningKey", refused.Message);
                Assert.DoesNotContain(Key, refused.Message);
            }
            Assert.Empty(Directory.GetFiles(dataDir));
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [Fact]
    public async Task A_start_that_fails_says_so_in_one_line_and_exits_2_for_configuration_and_1_for_the_rest()
    {
        // Each of these ended in a stack trace and exit code 134.
        var dataDir = TempFolder.Create("stackline-fails");
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        try
        {
            var folderAsDatabase = Path.Combine(dataDir, "folder-db");
            Directory.CreateDirectory(Path.Combine(folderAsDatabase, SqliteDatabase.FileName));
            var cases = new List<(string Dir, Dictionary<string, string> Environment, string[] Args, int Code, string Said)>
            {
                (Path.Combine(dataDir, "port"), Env(Key), ["--urls", $"http://127.0.0.1:{port}"], 1, "address already in use"),
                (Path.Combine(dataDir, "bad-key"), Env("not base64!"), [], 2, "is not base64"),
                (Path.Combine(dataDir, "short-key"), Env(Convert.ToBase64String(new byte[16])), [], 2, "holds 16 bytes"),
                (folderAsDatabase, Env(Key), [], 1, "is a folder"),
            };
            if (TestPostgres.ConnectionString is { } postgres)
            {
                var missing = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = "stackline_no_such_database" }.ConnectionString;
                cases.Add((Path.Combine(dataDir, "pg"), Env(Key), ["--postgres", missing], 1, "has no such database"));
            }

            foreach (var (dir, environment, args, code, said) in cases)
            {
                var (exit, output) = await ServerProcess.RunToExitAsync(dir, environment, ["--urls", "http://127.0.0.1:0", .. args]);
                var shown = $"{said}: exit {exit}\n{output}";
                Assert.True(exit == code, shown);
                // What started before the failure may have logged; the failure itself is the one last line.
                var lines = output.Split('\n');
                Assert.StartsWith("ERROR Stackline.Server: ", lines[^1]);
                Assert.Contains(said, lines[^1]);
                Assert.True(lines.Count(l => !l.Contains(" INFO ", StringComparison.Ordinal)) == 1, shown);
            }

            // The key is checked before the schema: the folder of a bad key holds no database afterwards.
            Assert.False(File.Exists(Path.Combine(dataDir, "bad-key", SqliteDatabase.FileName)));
        }
        finally
        {
            taken.Stop();
            TempFolder.Delete(dataDir);
        }
    }

    private static Dictionary<string, string> Env(string key) => new() { ["Rooms__SigningKey"] = key };

    private static Microsoft.AspNetCore.Builder.WebApplication Build(string dataDir) =>
        ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir]);

    // The -shm is SQLite's index of the -wal, rebuilt from it whenever the database is opened.
    private static string Snapshot(string folder) => string.Join('\n', Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(SqliteDataFolder.LockFileName, StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .Select(f => File.Exists(f) ? $"{f} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}" : f));
}
