using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms.Presence;

/// <summary>Helpers for the watch socket's presence and phrase messages.</summary>
public static class Company
{
    /// <summary>Watches the room asking for its company (presence, watcher count, phrases).</summary>
    public static Task FollowAsync(this WatchClient watch, string watchId, string id, bool spectator = false) =>
        watch.SendAsync(JsonSerializer.Serialize(new { op = "watch", watchId, collection = "RoomIDs", id, fromVersion = 0, presence = true, spectator }));

    public static Task SayAsync(this WatchClient watch, string watchId, string phrase) =>
        watch.SendAsync(JsonSerializer.Serialize(new { op = "phrase", watchId, phrase }));

    /// <summary>The next message of <paramref name="op"/>, passing over snapshots.</summary>
    public static async Task<JsonElement> NextOpAsync(this WatchClient watch, string op, double seconds = 90)
    {
        while (true)
        {
            var message = await watch.NextAsync(seconds);
            var got = message.GetProperty("op").GetString();
            if (got == op)
            {
                return message;
            }
            Assert.True(got == "snapshot", $"expected {op}, got {message}");
        }
    }

    /// <summary>Presence messages until one says <paramref name="want"/> (players' "uid+" or "uid-", then "/watching").</summary>
    public static async Task<JsonElement> PresenceUntilAsync(this WatchClient watch, Func<string, bool> want, double seconds = 90)
    {
        var seen = new List<string>();
        while (true)
        {
            JsonElement message;
            try
            {
                message = await watch.NextOpAsync("presence", seconds);
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException($"presence never matched; seen: {string.Join(" | ", seen)}", e);
            }
            var text = Describe(message);
            seen.Add(text);
            if (want(text))
            {
                return message;
            }
        }
    }

    public static string Describe(JsonElement presence) =>
        string.Join(",", presence.GetProperty("players").EnumerateArray()
            .Select(p => p.GetProperty("uid").GetString() + (p.GetProperty("connected").GetBoolean() ? "+" : "-")))
        + "/" + presence.GetProperty("watching").GetInt32();

    /// <summary>A room of two players, as the lobby leaves it once both are in.</summary>
    public static async Task TwoPlayerRoomAsync(string id, RoomsClient blue, RoomsClient orange)
    {
        await blue.WriteOkAsync("RoomIDs/" + id, blue.NewRoomFields());
        await orange.WriteOkAsync("RoomIDs/" + id, $"{{\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"]}}");
    }
}
