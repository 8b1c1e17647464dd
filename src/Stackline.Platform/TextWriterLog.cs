namespace Stackline.Platform;

/// <summary>Log lines such as "[INFO] ..." on a text writer; <see cref="Console"/> writes to standard error.</summary>
public sealed class TextWriterLog(TextWriter writer) : ILog
{
    private readonly object _gate = new();

    public static TextWriterLog Console() => new(System.Console.Error);

    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Info => "[INFO] ",
            LogLevel.Warning => "[WARN] ",
            _ => "[ERROR] ",
        };
        lock (_gate)
        {
            writer.WriteLine(tag + message);
            writer.Flush();
        }
    }
}
