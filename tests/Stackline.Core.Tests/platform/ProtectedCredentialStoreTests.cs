/*
 * Checks a credential store that keeps its values sealed in one file, with the key in a second
 * file of the same folder. The tests reopen the folder with new instances to prove that changes
 * reached the disk, then look at the raw files, their Unix modes and the log for leaks. Others
 * damage the files or change them from two stores at once, and expect the store to carry on
 * without losing later or parallel changes.
 */
using System.Text;
using Stackline.Core.Tests.Support;
using Stackline.Platform;
using Stackline.Platform.Credentials;

namespace Stackline.Core.Tests.Platform;

public sealed class ProtectedCredentialStoreTests : IDisposable
{
    /// <summary>
    /// The leak checks search for parts of this text ("very-secret" on disk, "secret" in the log).
    /// If it changes without them, they pass without checking anything.
    /// </summary>
    private const string Secret = "rt_9f8e7d6c5b4a-very-secret-refresh";

    /// <summary>
    /// Keep the word "secret" out of this name: a logged path that held it would fail the log
    /// checks.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stackline-creds-" + Guid.NewGuid().ToString("N"));
    private readonly ListLog _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_restart_and_two_folders_keep_their_own()
    {
        // This folder lies beside _dir, not inside it, so Dispose doesn't reach it and the finally
        // block has to remove it.
        var other = _dir + "-other";
        try
        {
            Assert.True(new ProtectedCredentialStore(_dir, _log).Set("online_token", Secret));
            Assert.True(new ProtectedCredentialStore(_dir, _log).Set("rooms_refresh", "r1"));
            Assert.True(new ProtectedCredentialStore(other, _log).Set("online_token", "someone else"));

            var reopened = new ProtectedCredentialStore(_dir, _log);
            Assert.Equal(Secret, reopened.Get("online_token"));
            Assert.Equal("r1", reopened.Get("rooms_refresh"));
            Assert.Equal("someone else", new ProtectedCredentialStore(other, _log).Get("online_token"));

            Assert.True(reopened.Delete("online_token"));
            // Deleting a name that was never stored counts as success, so callers need no check
            // beforehand.
            Assert.True(reopened.Delete("never stored"));
            Assert.Null(new ProtectedCredentialStore(_dir, _log).Get("online_token"));
            Assert.Equal("r1", new ProtectedCredentialStore(_dir, _log).Get("rooms_refresh"));
        }
        finally
        {
            if (Directory.Exists(other))
            {
                Directory.Delete(other, recursive: true);
            }
        }
    }

    [Fact]
    public void Nothing_on_disk_or_in_the_log_shows_the_value_and_the_files_are_owner_only()
    {
        var store = new ProtectedCredentialStore(_dir, _log);
        store.Set("online_token", Secret);
        // The second Set goes through the replacing of an existing file, which must leave no temp
        // file behind either.
        store.Set("online_token", Secret + "2");

        // Listing the folder covers whatever the store left there, not just the data and key
        // files.
        foreach (var file in Directory.GetFiles(_dir))
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain("very-secret", text);
            Assert.DoesNotContain(".tmp", file);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }

        Assert.Equal(32, File.ReadAllBytes(store.KeyPath).Length);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_file_left_readable_by_others_is_made_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        new ProtectedCredentialStore(_dir, _log).Set("a", "1");
        // The bits are 0644: the owner reads and writes, group and others read.
        File.SetUnixFileMode(Path.Combine(_dir, ProtectedCredentialStore.KeyFileName), (UnixFileMode)0b110_100_100);

        // Opening the store and reading one value is enough to bring the mode back to 0600, and
        // the old key still unseals the data.
        Assert.Equal("1", new ProtectedCredentialStore(_dir, _log).Get("a"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, ProtectedCredentialStore.KeyFileName)));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_set_aside_logged_without_its_content_and_the_store_goes_on()
    {
        // Each case spoils the sealed file or its key in another way.
        var spoilers = new (string Name, Action<string> Spoil)[]
        {
            ("flipped byte", dir => Flip(Path.Combine(dir, ProtectedCredentialStore.DataFileName), 30)),
            ("other key", dir => File.WriteAllBytes(Path.Combine(dir, ProtectedCredentialStore.KeyFileName), new byte[32])),
            ("truncated", dir => File.WriteAllBytes(Path.Combine(dir, ProtectedCredentialStore.DataFileName), "SLC1"u8.ToArray())),
            ("plain text", dir => File.WriteAllText(Path.Combine(dir, ProtectedCredentialStore.DataFileName), "{\"online_token\":\"" + Secret + "\"}")),
        };
        foreach (var (name, spoil) in spoilers)
        {
            // Each case has its own folder, so the search for one set-aside file below can't pick
            // up another case's.
            var dir = Path.Combine(_dir, name.Replace(' ', '-'));
            // This must come before the spoiling step, because it creates the folder, the key and
            // the sealed file.
            new ProtectedCredentialStore(dir, _log).Set("online_token", Secret);
            spoil(dir);

            var store = new ProtectedCredentialStore(dir, _log);
            Assert.Null(store.Get("online_token"));
            Assert.True(store.Set("online_token", "fresh"), name);
            Assert.Equal("fresh", new ProtectedCredentialStore(dir, _log).Get("online_token"));
            Assert.Single(Directory.GetFiles(dir, ProtectedCredentialStore.DataFileName + ".unreadable-*"));
        }

        // Four cases give exactly four errors. The bad file has been moved away by the time of the
        // later Set and the reopening, so these don't report it again.
        Assert.Equal(4, _log.Lines.Count(l => l.StartsWith("Error: Protected credentials", StringComparison.Ordinal)));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_processes_changing_one_folder_at_once_lose_no_change()
    {
        // Two stores stand for two processes: each change re-reads the file under the lock file.
        var first = new ProtectedCredentialStore(_dir, _log);
        var second = new ProtectedCredentialStore(_dir, _log);
        // Even numbers go to one store and odd ones to the other, 20 each. If a store wrote back a
        // copy it had read earlier, keys added by the other in between would vanish.
        Parallel.For(0, 40, i => Assert.True((i % 2 == 0 ? first : second).Set("k" + i, "v" + i)));

        var reopened = new ProtectedCredentialStore(_dir, _log);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal("v" + i, reopened.Get("k" + i)));
    }

    private static void Flip(string path, int at)
    {
        var bytes = File.ReadAllBytes(path);
        // XOR with 0x40 turns over one bit, so the byte is sure to differ from before. The file
        // must be longer than the index, or this throws.
        bytes[at] ^= 0x40;
        File.WriteAllBytes(path, bytes);
    }
}
