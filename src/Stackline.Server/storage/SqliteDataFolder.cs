using Microsoft.Data.Sqlite;
using Stackline.Server.Hosting;

namespace Stackline.Server.Storage;

/// <summary>
/// The SQLite data folder, checked before anything is written to it. One server holds it at a time (a lock on a
/// file of its own, which a crash releases); its database files are owner-only; and a database that is damaged, or
/// missing or empty where the folder shows it held one, is refused rather than replaced by an empty one, unless
/// the start is told to begin afresh: then the files are set aside in a folder of their own first.
/// </summary>
public sealed class SqliteDataFolder : IDisposable
{
    public const string LockFileName = "server.lock";

    /// <summary>Written once the schema is in place: from then on the folder is known to hold a database.</summary>
    public const string MarkerFileName = "stackline.db.kept";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private static readonly string[] DatabaseFiles = [SqliteDatabase.FileName, SqliteDatabase.FileName + "-wal", SqliteDatabase.FileName + "-shm"];

    private readonly FileStream _lock;

    private SqliteDataFolder(string path, FileStream held, string? notice)
    {
        Path = path;
        _lock = held;
        Notice = notice;
    }

    public string Path { get; }

    /// <summary>Set when this start set a damaged or lost database aside: the line to log.</summary>
    public string? Notice { get; }

    /// <param name="startAfresh">A damaged, missing or empty database is set aside and the server begins empty.</param>
    /// <param name="heldBefore">Files whose presence shows the folder held a database (the generated signing key).</param>
    /// <exception cref="StartupException">The folder is taken, or its database is refused.</exception>
    public static SqliteDataFolder Open(string dataDir, bool startAfresh, params string[] heldBefore)
    {
        var path = System.IO.Path.GetFullPath(dataDir);
        CreateOwnerOnly(path);
        var database = System.IO.Path.Combine(path, SqliteDatabase.FileName);
        if (Directory.Exists(database))
        {
            throw new StartupException($"The database {database} is a folder, not a file: move it away or give the server another --data-dir.",
                StartupException.Failure);
        }

        var held = Lock(path);
        try
        {
            foreach (var file in DatabaseFiles.Select(f => System.IO.Path.Combine(path, f)).Where(File.Exists))
            {
                SetOwnerOnly(file);
            }

            var problem = Examine(database);
            var keptOne = File.Exists(System.IO.Path.Combine(path, MarkerFileName))
                || heldBefore.Any(f => File.Exists(System.IO.Path.Combine(path, f)));
            if (problem is null || (problem is "missing" or "empty" && !keptOne))
            {
                CreateOwnerOnlyFile(database);
                return new SqliteDataFolder(path, held, null);
            }

            if (!startAfresh)
            {
                throw new StartupException(problem is "missing" or "empty"
                    ? $"The data folder {path} held a database, but {database} is {problem}: restore the folder from a backup, or start with --start-afresh to begin with an empty database."
                    : $"The database {database} is {problem}: restore the folder from a backup (nothing was changed), or start with --start-afresh to set its files aside and begin with an empty database.",
                    StartupException.Failure);
            }

            var notice = SetAside(path, problem);
            CreateOwnerOnlyFile(database);
            return new SqliteDataFolder(path, held, notice);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>Notes that the folder now holds a database (after the schema is in place).</summary>
    public void MarkKept()
    {
        var marker = System.IO.Path.Combine(Path, MarkerFileName);
        if (!File.Exists(marker))
        {
            CreateOwnerOnlyFile(marker);
            File.WriteAllText(marker, "This folder holds a Stackline server database; a server will not start empty here unless told to start afresh.\n");
        }
    }

    public void Dispose() => _lock.Dispose();

    private static FileStream Lock(string path)
    {
        var lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnlyFile;
            }

            return new FileStream(lockPath, options);
        }
        catch (IOException)
        {
            throw new StartupException($"Another Stackline server is using the data folder {path} (it holds {lockPath}): stop it, or give this server a --data-dir of its own.",
                StartupException.Failure);
        }
    }

    /// <returns>Null for a sound database that holds the schema; else "missing", "empty" or "damaged (what the check found)".</returns>
    private static string? Examine(string database)
    {
        if (!File.Exists(database))
        {
            return "missing";
        }

        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = database, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
            }.ToString());
            connection.Open();
            using var check = ServerDatabase.Command(connection, null, "PRAGMA quick_check");
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                return Damaged("quick check: " + verdict);
            }

            using var schema = ServerDatabase.Command(connection, null,
                "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'server_schema'");
            if (Convert.ToInt64(schema.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                return "empty";
            }

            using var versions = ServerDatabase.Command(connection, null, "SELECT COUNT(*) FROM server_schema");
            return Convert.ToInt64(versions.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0 ? "empty" : null;
        }
        catch (SqliteException error)
        {
            return Damaged(error.Message.Replace("SQLite Error " + error.SqliteErrorCode + ": ", "", StringComparison.Ordinal).Trim('\'', ' ', '.'));
        }
    }

    private static string Damaged(string finding)
    {
        var line = finding.ReplaceLineEndings(" ");
        return $"damaged ({(line.Length <= 160 ? line : line[..160] + "…")})";
    }

    private static string SetAside(string path, string problem)
    {
        var aside = System.IO.Path.Combine(path, "set-aside-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture));
        var moved = 0;
        foreach (var name in DatabaseFiles.Append(MarkerFileName))
        {
            var file = System.IO.Path.Combine(path, name);
            if (File.Exists(file))
            {
                CreateOwnerOnly(aside);
                File.Move(file, System.IO.Path.Combine(aside, name));
                moved++;
            }
        }

        return moved == 0
            ? $"The database in {path} was {problem} although the folder held one: the server starts with an empty database"
            : $"The database in {path} was {problem}: its files are set aside in {aside} and the server starts with an empty database";
    }

    private static void CreateOwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
    }

    /// <summary>Creates the file empty and owner-only if it is missing (SQLite gives its -wal and -shm the
    /// database file's mode, and an empty file is an empty database to it).</summary>
    private static void CreateOwnerOnlyFile(string file)
    {
        if (File.Exists(file))
        {
            return;
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        using var created = new FileStream(file, options);
    }

    private static void SetOwnerOnly(string file)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(file, OwnerOnlyFile);
        }
    }
}
