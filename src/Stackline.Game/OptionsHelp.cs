/*
 * Turns the option table of the embedded README into the usage text for --help. Text reads the
 * resource and hands it to Format, which lays out the pairs that Rows collects; Rows cuts each
 * table line with SplitCells and strips its markup with Plain. Nothing is kept between calls, and
 * Format and Rows work on the string they are given.
 */
using System.Text;

namespace Stackline.Game;

/// <summary>What --help prints: the option table of the README built into the program, so the two never differ.</summary>
public static class OptionsHelp
{
    public static string Text()
    {
        using var stream = typeof(OptionsHelp).Assembly.GetManifestResourceStream("README.md")
            ?? throw new InvalidOperationException("the README is not built into the program");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Format(reader.ReadToEnd());
    }

    /// <summary>The rows of the "## Options" table as "option" lines, each with its meaning indented below it.</summary>
    public static string Format(string readme)
    {
        var rows = Rows(readme);
        var text = new StringBuilder("usage: Stackline [options]\n\n");
        foreach (var (option, meaning) in rows)
        {
            text.Append("  ").Append(option).Append('\n');
            text.Append("      ").Append(meaning).Append('\n');
        }

        return text.ToString();
    }

    public static IReadOnlyList<(string Option, string Meaning)> Rows(string readme)
    {
        var rows = new List<(string, string)>();
        var inOptions = false;
        foreach (var line in readme.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                // The next second-level heading clears the flag again, so tables of other sections
                // stay out, while a "### " heading leaves it as it is. The match is exact: a
                // trailing space would hide the whole table.
                inOptions = line == "## Options";
                continue;
            }

            if (!inOptions || !line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal) || line.StartsWith("| option |", StringComparison.Ordinal))
            {
                continue;
            }

            // A cell may hold "\|" (as in en\|es): split on the bars that are not escaped.
            var cells = SplitCells(line);
            if (cells.Count >= 2)
            {
                rows.Add((Plain(cells[0]), Plain(cells[1])));
            }
        }

        return rows;
    }

    private static List<string> SplitCells(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        // Starts behind the leading bar and stores a cell only when its closing bar arrives, so
        // text after the last bar is dropped: "| a\|b | c |" gives "a|b" and "c".
        for (var i = 1; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] == '|')
            {
                cell.Append('|');
                i++;
            }
            else if (line[i] == '|')
            {
                cells.Add(cell.ToString().Trim());
                cell.Clear();
            }
            else
            {
                cell.Append(line[i]);
            }
        }

        return cells;
    }

    private static string Plain(string cell) => cell.Replace("`", string.Empty, StringComparison.Ordinal).Replace("**", string.Empty, StringComparison.Ordinal);
}
