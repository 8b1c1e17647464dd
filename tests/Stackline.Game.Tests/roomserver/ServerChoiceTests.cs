using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Stackline.Engine;
using Stackline.Game.RoomServer;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.RoomServer;

/// <summary>Which room server the game may start: only its own default, and only when nothing holds the port.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("stackline-choice-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file a stopped server still held; the temporary folder is left for the system.
        }
    }

    // A server given by address was taken over: when it went down, the game started its own on that port, so the
    // real server could not come back there and the devices played on in rooms that did not exist.
    [Fact]
    public async Task A_given_server_that_does_not_answer_is_retried_and_said_so_and_never_started()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var log = new RecordingLog();
        var retry = new RetrySettings { Attempts = 3, FirstDelay = TimeSpan.FromMilliseconds(50), MaxDelay = TimeSpan.FromMilliseconds(200) };
        await using (var client = RoomServerSetup.Connect(new RoomServerChoice(address, Given: true), 0.1, new MemoryCredentialStore(), new ThreadDispatcher(), log, retry))
        {
            var signedIn = new TaskCompletionSource<SignInResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            client.Auth.Authenticate(r => signedIn.TrySetResult(r));
            Assert.False((await signedIn.Task.WaitAsync(TimeSpan.FromSeconds(90))).Succeeded);
        }

        Assert.Single(log.Lines, l => l.Message == $"The server at {address} does not answer; retrying");
        Assert.Contains(log.Lines, l => l.Message.Contains("trying POST /v1/auth/anonymous again", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Room server started", StringComparison.Ordinal));
        Assert.False(await RoomServerProbe.PortHeldAsync(address), "nothing was started on the given port");
    }

    [Fact]
    public async Task The_line_about_a_silent_given_server_comes_once_a_minute_and_not_while_it_answers()
    {
        var clock = new Online.TestClock(DateTimeOffset.UnixEpoch);
        var log = new RecordingLog();
        var up = false;
        var server = new GivenRoomServer(RoomServerAddress.Parse("http://127.0.0.1:6003"), log, clock, () => Task.FromResult(up));
        await server.CheckAsync();
        clock.Advance(30);
        await server.CheckAsync();
        Assert.Single(log.Lines);
        clock.Advance(31);
        await server.CheckAsync();
        Assert.Equal(2, log.Lines.Count);

        // Back: nothing to say; down again, said again at once.
        up = true;
        await server.CheckAsync();
        Assert.Equal(2, log.Lines.Count);
        up = false;
        await server.CheckAsync();
        Assert.Equal(3, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal("The server at http://127.0.0.1:6003 does not answer; retrying", l.Message));
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("", "http://127.0.0.1:6001", true)]
    [InlineData("--online-server http://127.0.0.1:6002", null, true)]
    [InlineData("--online-server http://127.0.0.1:5290", null, true)]
    public void Only_the_default_address_is_the_games_own(string args, string? setting, bool given)
    {
        var options = App.Options.Parse(args.Length == 0 ? [] : args.Split(' '));
        Assert.Equal(given, RoomServerSetup.Choose(options, name => name == RoomServerSetup.ServerVariable ? setting : null).Given);
    }

    // A server on a full disk answers "degraded" (reads served, writes refused): it runs, and no second one may start.
    [Theory]
    [InlineData("{\"status\":\"ok\"}", true)]
    [InlineData("{\"status\":\"degraded\"}", true)]
    [InlineData("{\"status\":\"unhealthy\"}", false)]
    public async Task A_degraded_server_still_counts_as_running(string health, bool running)
    {
        var port = LoopbackPorts.Free();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var answering = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var body = System.Text.Encoding.UTF8.GetBytes(health);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        Assert.Equal(running, await RoomServerProbe.AnswersAsync(RoomServerAddress.Parse($"http://127.0.0.1:{port}")));
        await answering;
    }

    // The start decision gave up on a stalled server after 2 s and started a second copy, which could not take the
    // port and died (5 times in one 65 s stall): a held port is a server, answering or not.
    [Fact]
    public async Task A_server_that_holds_the_port_without_answering_is_never_started_again()
    {
        using var stalled = new TcpListener(IPAddress.Loopback, 0);
        stalled.Start(1);
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{((IPEndPoint)stalled.LocalEndpoint).Port}");
        var log = new RecordingLog();
        var launch = new ServerLaunch(Path.Combine(_root, "no-such-program"), []);
        var embedded = new EmbeddedRoomServer(address, Path.Combine(_root, "rooms-server"), launch, log);
        Assert.False(await RoomServerProbe.AnswersAsync(address));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(EmbeddedServerState.AlreadyRunning, await embedded.EnsureRunningAsync());
        }

        Assert.Empty(log.Lines);
        Assert.Null(embedded.StartedProcess);
    }

    [Fact]
    public async Task A_free_port_gets_a_start()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var log = new RecordingLog();
        var embedded = new EmbeddedRoomServer(address, Path.Combine(_root, "rooms-server"), new ServerLaunch(Path.Combine(_root, "no-such-program"), []), log);
        Assert.Equal(EmbeddedServerState.Unavailable, await embedded.EnsureRunningAsync());
        Assert.Single(log.Lines, l => l.Message.StartsWith("The room server could not be started: ", StringComparison.Ordinal));
    }

    // A server copy that cannot take its port says so in its own log file, not on the game's output.
    [Fact]
    public async Task A_server_process_that_cannot_take_its_port_writes_one_line_to_its_own_log_and_nothing_to_the_games()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var dataDir = Path.Combine(_root, "second");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Stackline.dll"), ServerLaunch.ServeArgument, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(a);
        }

        using var server = Process.Start(start)!;
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal((string.Empty, string.Empty), (await output, await errors));
        Assert.NotEqual(0, server.ExitCode);
        var failures = File.ReadAllLines(Path.Combine(dataDir, EmbeddedRoomServer.LogFileName)).Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        Assert.Single(failures);
        Assert.Contains("address already in use", failures[0], StringComparison.Ordinal);
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(dataDir, EmbeddedRoomServer.LogFileName)), "   at ", StringComparison.Ordinal);
    }
}
