/*
 * Checks three small platform services: how the data folder is chosen, a seeded random source, and
 * a text log whose lines start with their level.
 */
using Stackline.Platform;

namespace Stackline.Core.Tests.Platform;

public class PlatformPiecesTests
{
    /// <summary>
    /// A trailing --data-dir with no value counts as not given, so the third case falls through to
    /// the environment.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/env", "/tmp/a")]
    [InlineData(new[] { "--window", "1x1", "--data-dir=/tmp/b" }, null, "/tmp/b")]
    [InlineData(new[] { "--data-dir" }, "/tmp/env", "/tmp/env")]
    [InlineData(new string[0], "/tmp/env", "/tmp/env")]
    public void Data_folder_comes_from_option_then_environment(string[] args, string? env, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(args, env));

    /// <summary>
    /// An environment value made of blanks counts as unset.
    /// </summary>
    [Fact]
    public void Data_folder_falls_back_to_the_user_folder() =>
        Assert.Equal("Stackline", Path.GetFileName(DataDirectory.Resolve([], "  ")));

    [Fact]
    public void Seeded_random_repeats_and_stays_in_range()
    {
        var a = new SystemRandomSource(4);
        var b = new SystemRandomSource(4);
        for (var i = 0; i < 500; i++)
        {
            var x = a.Range(-3, 5);
            Assert.Equal(x, b.Range(-3, 5));
            // The upper bound is exclusive: Range(-3, 5) gives -3 to 4.
            Assert.InRange(x, -3, 4);
        }

        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void Log_lines_carry_their_level()
    {
        var text = new StringWriter();
        var log = new TextWriterLog(text);
        log.Info("a");
        log.Warning("b");
        log.Error("c");
        Assert.Equal($"[INFO] a{Environment.NewLine}[WARN] b{Environment.NewLine}[ERROR] c{Environment.NewLine}", text.ToString());
    }
}
