/*
 * Starts a server twice for each backend kind and compares what its monitoring paths answer. The
 * first run gets no extra settings and must serve the three health paths but no metrics. The
 * second turns metrics on, and has to store a write and open a watch before the metrics text is
 * read, because the assertions look for both.
 */
using System.Net;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

public sealed class VitalSignsTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Live_and_ready_answer_beside_the_plain_health_and_metrics_are_served_only_when_asked_for(string kind)
    {
        await using (var plain = await Backend.StartAsync(kind))
        {
            foreach (var path in new[] { "/health", "/health/live", "/health/ready" })
            {
                var response = await plain.Http.GetAsync(path);
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
                Assert.Equal("{\"status\":\"ok\"}", await response.Content.ReadAsStringAsync());
            }
            Assert.Equal(HttpStatusCode.NotFound, (await plain.Http.GetAsync("/metrics")).StatusCode);
        }

        await using var measured = await Backend.StartAsync(kind, ("Server:Metrics", "true"));
        var device = await measured.SignInAsync();
        await device.WriteOkAsync("RoomIDs/METR", device.NewRoomFields());
        await using var watch = await measured.WatchAsync(device);
        await watch.WatchAsync("w", "RoomIDs", "METR");
        await watch.SnapshotAsync();

        // The watch is still open at this point, since it is disposed only when the method ends,
        // and the write above is what the "stored" assertion relies on.
        var text = await measured.Http.GetStringAsync("/metrics");
        Assert.Contains("stackline_rooms_writes_total{", text, StringComparison.Ordinal);
        Assert.Contains("outcome=\"stored\"", text, StringComparison.Ordinal);
        Assert.Contains("stackline_rooms_write_duration_seconds_bucket{", text, StringComparison.Ordinal);
        Assert.Contains("stackline_rooms_watches", text, StringComparison.Ordinal);
        Assert.Contains("http_server_request_duration_seconds_bucket{", text, StringComparison.Ordinal);
    }
}
