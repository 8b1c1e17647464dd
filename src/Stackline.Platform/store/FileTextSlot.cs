namespace Stackline.Platform;

/// <summary>
/// A text kept in one file of the data folder, replaced atomically (a temporary file moved over it), so a crash
/// leaves the old text or the new one, never half of either. Failures are logged and leave the old file.
/// </summary>
public sealed class FileTextSlot(string folder, string fileName, ILog log) : ITextSlot
{
    public string FilePath { get; } = Path.Combine(folder, fileName);

    public string? Read() => TryRead(out var text) ? text : null;

    public bool TryRead(out string? text)
    {
        try
        {
            text = File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read {FilePath}: {e.Message}");
            text = null;
            return false;
        }
    }

    public void Write(string text)
    {
        var temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write {FilePath}: {e.Message}");
            TryDelete(temp);
        }
    }

    public void Delete() => TryDelete(FilePath);

    public void SetAside()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                var aside = $"{FilePath}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}";
                File.Move(FilePath, aside, overwrite: true);
                log.Warning($"Unusable {FilePath} set aside as {aside}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not set {FilePath} aside: {e.Message}");
        }
    }

    // Copied rather than moved: what can still be read stays in the file until the next write replaces it.
    public string? CopyAside()
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not copy {FilePath} aside: {e.Message}");
            return null;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete {path}: {e.Message}");
        }
    }
}
