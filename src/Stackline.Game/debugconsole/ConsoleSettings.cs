using System.Globalization;
using System.Text.Json;
using Stackline.Platform;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// The console's test values, read from "online-console.json" in the data folder: the debug room password (three
/// digits, the same for creating and joining), the store links and the push-notification settings. None is built
/// into the program. The four test accounts' tokens are no setting: they are typed on the in-game screen and kept
/// in the protected store.
/// </summary>
public sealed record ConsoleSettings
{
    public const string FileName = "online-console.json";

    /// <summary>The password of every debug match; empty when none is set (the console then refuses to create or join).</summary>
    public string RoomPassword { get; init; } = string.Empty;

    /// <summary>The game's entry in the Android application store.</summary>
    public string StoreLinkAndroid { get; init; } = string.Empty;

    /// <summary>The game's web page, opened on every other platform.</summary>
    public string StoreLinkWeb { get; init; } = string.Empty;

    /// <summary>The push-notification service's application id.</summary>
    public string PushAppId { get; init; } = string.Empty;

    public bool RequiresUserPrivacyConsent { get; init; }

    /// <summary>Whether the player's settings offer the way into the console ("developer": true); it is always open by --scene.</summary>
    public bool Developer { get; init; }

    /// <summary>Whether the room password is the three digits the service expects.</summary>
    public bool HasRoomPassword => RoomPassword.Length == 3 && RoomPassword.All(char.IsAsciiDigit);

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives empty settings, an unreadable one is logged.</summary>
    public static ConsoleSettings Load(string folder, ILog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return new ConsoleSettings();
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            return new ConsoleSettings
            {
                RoomPassword = root.TryGetProperty("roomPassword", out var password) && password.ValueKind == JsonValueKind.Number && password.TryGetInt32(out var digits)
                    ? digits.ToString("000", CultureInfo.InvariantCulture)
                    : Read(root, "roomPassword"),
                StoreLinkAndroid = Read(root, "storeLinkAndroid"),
                StoreLinkWeb = Read(root, "storeLinkWeb"),
                PushAppId = Read(root, "pushAppId"),
                RequiresUserPrivacyConsent = root.TryGetProperty("requiresUserPrivacyConsent", out var consent) && consent.ValueKind == JsonValueKind.True,
                Developer = root.TryGetProperty("developer", out var developer) && developer.ValueKind == JsonValueKind.True,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Console settings unreadable: {path}: {e.Message}");
            return new ConsoleSettings();
        }
    }

    private static string Read(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    /// <summary>The store page for this platform.</summary>
    public string StoreLink => OperatingSystem.IsAndroid() ? StoreLinkAndroid : StoreLinkWeb;
}
