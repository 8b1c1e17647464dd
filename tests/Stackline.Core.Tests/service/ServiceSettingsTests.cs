/*
 * Checks which HTTP and WebSocket bases ServiceSettings.Load yields for a given settings file.
 * Each row of Files is written to a temporary folder, loaded, and compared with four addresses and
 * with whether an error was logged. A WebSocket base not given in the file follows the HTTP base
 * of the same pair, and an unusable value costs only itself while the rest of the file still
 * counts. The last test covers a missing folder with a fallback server passed in.
 */
using Stackline.Core.Tests.Support;
using Stackline.Service;

namespace Stackline.Core.Tests.Service;

public sealed class ServiceSettingsTests
{
    public static TheoryData<string?, string, string, string, string, bool> Files => new()
    {
        // File text (null: no file), then the four bases expected, and whether an error is logged.
        { null, "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", false },
        {
            "{\"httpProduction\":\"https://play.example.org/\",\"httpDebug\":\"https://dev.example.org\",\"wsDebug\":\"wss://rt.example.org/ws/room\"}",
            "https://play.example.org", "wss://play.example.org/ws/room", "https://dev.example.org", "wss://rt.example.org/ws/room", false
        },
        // A plain address to another host would carry the token in the clear: refused, the default kept.
        {
            "{\"httpProduction\":\"http://play.example.org\",\"wsDebug\":\"ws://rt.example.org/ws/room\"}",
            "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true
        },
        { "{\"httpDebug\":\"http://[::1]:7000\"}", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://[::1]:7000", "ws://[::1]:7000/ws/room", false },
        { "{\"httpProduction\":\"not an address\"}", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true },
        // A text timeout dropped the whole file; an address of the wrong kind was ignored without a word.
        {
            "{\"httpProduction\":\"https://play.example.org\",\"requestTimeoutSeconds\":\"30\"}",
            "https://play.example.org", "wss://play.example.org/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true
        },
        {
            "{\"httpProduction\":\"https://play.example.org\",\"httpDebug\":5290}",
            "https://play.example.org", "wss://play.example.org/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true
        },
        { "[\"https://play.example.org\"]", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true },
        { "{ broken", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", "http://127.0.0.1:5290", "ws://127.0.0.1:5290/ws/room", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_bases_come_from_the_settings_file_and_only_usable_addresses_are_taken(
        string? file, string httpProduction, string wsProduction, string httpDebug, string wsDebug, bool logsError)
    {
        // A new folder for each row keeps one row's file from being read by the next, notably by
        // the null row, which needs an empty folder.
        var folder = Directory.CreateTempSubdirectory("stackline-service-settings-").FullName;
        try
        {
            if (file != null)
            {
                File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), file);
            }

            var log = new ListLog();
            var settings = ServiceSettings.Load(folder, log);

            Assert.Equal(
                (httpProduction, wsProduction, httpDebug, wsDebug),
                (settings.HttpPathProduction, settings.WsPathProduction, settings.HttpPathDebug, settings.WsPathDebug));
            // An error does not mean that the defaults were used throughout: the row with the
            // timeout "30" logs one and still takes its production address.
            Assert.Equal(logsError, log.Lines.Any(l => l.StartsWith("Error: ", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_file_both_pairs_follow_the_server_of_online_play()
    {
        // The random name makes sure the folder does not exist, so loading has to cope with that
        // as with a missing file. The third argument then replaces the local default for both
        // pairs, and its https turns into wss for the room addresses.
        var settings = ServiceSettings.Load(Path.Combine(Path.GetTempPath(), "stackline-no-such-folder-" + Guid.NewGuid().ToString("N")), new ListLog(), "https://rooms.example.org");
        Assert.Equal(
            ("https://rooms.example.org", "wss://rooms.example.org/ws/room", "https://rooms.example.org", "wss://rooms.example.org/ws/room"),
            (settings.HttpPathProduction, settings.WsPathProduction, settings.HttpPathDebug, settings.WsPathDebug));
    }
}
