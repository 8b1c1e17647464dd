/*
 * Checks how a client gets and keeps its user: from a stored refresh credential, from one the
 * server does not know, and with no server at all. Each test has its own ServerBackend, whose log
 * also serves to show that credentials are not written there. The credential is stored under
 * "rooms_refresh " plus the server's origin, and the tests build the same key to read or plant it.
 */
using Stackline.Online.Tests.Support;
using Stackline.Platform.Credentials;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Client;

public sealed class SignInTests : IAsyncLifetime, IDisposable
{
    private readonly string _folders = Path.Combine(Path.GetTempPath(), "stackline-signin-" + Guid.NewGuid().ToString("N"));
    private ServerBackend _server = null!;

    public async Task InitializeAsync() => _server = await ServerBackend.StartAsync();

    /// <summary>
    /// xUnit runs this before Dispose, so the server is gone when the folders are deleted.
    /// </summary>
    public async Task DisposeAsync() => await _server.DisposeAsync();

    public void Dispose()
    {
        if (Directory.Exists(_folders))
        {
            Directory.Delete(_folders, recursive: true);
        }
    }

    [Fact]
    public async Task A_data_folder_keeps_its_user_across_runs_and_two_folders_are_two_users()
    {
        // One run of the program: a new store, client and dispatcher each time, so the user can
        // carry over through the folder and not through memory.
        async Task<string> RunOnce(string folder)
        {
            var client = _server.NewClient(new ProtectedCredentialStore(Path.Combine(_folders, folder), _server.Log), new ThreadDispatcher());
            var device = await _server.SignedInAsync(client);
            Assert.Equal(device.Uid, client.Auth.UserId);
            return device.Uid;
        }

        var first = await RunOnce("one");
        var again = await RunOnce("one");
        var other = await RunOnce("two");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.True(first.Length >= 22, first);

        // The refresh credential is kept protected and never logged.
        var refresh = new ProtectedCredentialStore(Path.Combine(_folders, "one"), _server.Log).Get("rooms_refresh " + RoomServerAddress.Parse(_server.Address.ToString()).Origin);
        // Read through a new store on folder "one", this is the plain credential that the next two
        // checks search for in the log and the files.
        Assert.False(string.IsNullOrEmpty(refresh));
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains(refresh!, StringComparison.Ordinal));
        Assert.All(Directory.GetFiles(Path.Combine(_folders, "one")), f => Assert.DoesNotContain(refresh!, File.ReadAllText(f), StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refresh_credential_the_server_does_not_know_gives_a_new_user_instead_of_none()
    {
        var credentials = new MemoryCredentialStore();
        // Planted under the key the client looks up, so the sign-in starts with a credential this
        // server never issued.
        credentials.Set("rooms_refresh " + RoomServerAddress.Parse(_server.Address.ToString()).Origin, "forgotten-by-the-server");
        var device = await _server.SignedInAsync(_server.NewClient(credentials, new ThreadDispatcher()));

        Assert.False(string.IsNullOrEmpty(device.Uid));
        Assert.Contains(_server.Log.Lines, l => l.StartsWith("Warning: The room server", StringComparison.Ordinal) && l.Contains("no longer knows this device", StringComparison.Ordinal));
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains("forgotten-by-the-server", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_no_server_the_sign_in_fails_with_a_reason_after_its_retries()
    {
        // The test counts on nothing answering at this port. Two attempts keep the wait short
        // while still going through a retry.
        var nowhere = new RoomsClient(RoomServerAddress.Parse("http://127.0.0.1:9"), new MemoryCredentialStore(), new ThreadDispatcher(), _server.Log,
            ServerBackend.FastRetry with { Attempts = 2 });
        await using (nowhere)
        {
            var tcs = new TaskCompletionSource<SignInResult>();
            // Called directly because Await.SignInAsync asserts success, and here the failure is
            // the result wanted.
            nowhere.Auth.Authenticate(r => tcs.TrySetResult(r));
            var result = await tcs.Task.WaitAsync(Await.Limit);

            Assert.Equal(SignInStatus.Failed, result.Status);
            Assert.Contains("127.0.0.1:9", result.Error, StringComparison.Ordinal);
            Assert.Null(nowhere.Auth.UserId);
        }
    }
}
