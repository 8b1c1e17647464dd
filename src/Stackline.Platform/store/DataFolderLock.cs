namespace Stackline.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held for the whole run. The lock belongs
/// to the open file, so the system lets go of it when the process ends in any way, a crash included; the file left
/// behind locks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackline.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>The lock, or null with the reason when another game holds it or the folder cannot be used.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            reason = string.Empty;
            return new DataFolderLock(file, path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            reason = $"another Stackline is already running on the data folder {folder} ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
