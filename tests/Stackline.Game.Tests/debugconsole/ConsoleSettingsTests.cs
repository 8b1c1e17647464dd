/*
 * Checks how ConsoleSettings.Load reads its JSON file from a folder, including a file that is
 * absent or malformed. Each case works in its own temporary folder, deleted even when an assertion
 * fails.
 */
using Stackline.Engine;
using Stackline.Game.DebugConsole;

namespace Stackline.Game.Tests.DebugConsole;

public class ConsoleSettingsTests
{
    /// <summary>
    /// A JSON number is padded to three digits, so 7 becomes "007". A text of the wrong length or
    /// with a letter is kept as written, but HasRoomPassword then says it cannot be used.
    /// </summary>
    [Theory]
    [InlineData("{ \"roomPassword\": \"123\" }", "123", true)]
    [InlineData("{ \"roomPassword\": 7 }", "007", true)]
    [InlineData("{ \"roomPassword\": \"12a\" }", "12a", false)]
    [InlineData("{ \"roomPassword\": \"1234\" }", "1234", false)]
    [InlineData("{ }", "", false)]
    public void TheRoomPasswordIsThreeDigitsFromTheSettingsFile(string json, string password, bool usable)
    {
        var folder = Directory.CreateTempSubdirectory("stackline-console-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ConsoleSettings.FileName), json);
            var settings = ConsoleSettings.Load(folder, new RecordingLog());
            Assert.Equal((password, usable), (settings.RoomPassword, settings.HasRoomPassword));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void AMissingOrUnreadableFileGivesNoSettingsAndAnUnreadableOneIsLogged(string? json)
    {
        var folder = Directory.CreateTempSubdirectory("stackline-console-settings-").FullName;
        try
        {
            if (json != null)
            {
                File.WriteAllText(Path.Combine(folder, ConsoleSettings.FileName), json);
            }

            var log = new RecordingLog();
            // The two are different instances, so this equality rests on ConsoleSettings comparing
            // by value.
            Assert.Equal(new ConsoleSettings(), ConsoleSettings.Load(folder, log));
            // An absent file is normal and stays silent. "[1, 2]" is valid JSON but no object, and
            // counts as unreadable.
            Assert.Equal(json != null, log.Lines.Any(l => l.Message.StartsWith("Console settings unreadable", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
