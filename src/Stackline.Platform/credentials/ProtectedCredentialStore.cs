using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Stackline.Platform.Credentials;

/// <summary>
/// Credentials encrypted at rest in the data folder. No keyring runs on these machines, so the key is a random
/// 256-bit key in its own owner-only file ("credentials.key"); the values are one AES-GCM sealed file
/// ("credentials.bin": magic, nonce, tag, ciphertext), rewritten atomically and flushed before a call returns.
/// Each change re-reads the file under a lock file, so two processes on one folder do not undo each other's changes.
/// A file that cannot be opened (tampered, or sealed under another key) is set aside and the store starts empty:
/// a lost credential means a new sign-in, never a crash. Neither values nor the key are ever logged.
/// </summary>
public sealed class ProtectedCredentialStore : ICredentialStore
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.bin";
    public const string LockFileName = "credentials.lock";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Magic = "SLC1"u8.ToArray();

    private readonly object _gate = new();
    private readonly ILog _log;
    private byte[]? _key;

    public ProtectedCredentialStore(string directory, ILog log)
    {
        Directory = Path.GetFullPath(directory);
        KeyPath = Path.Combine(Directory, KeyFileName);
        DataPath = Path.Combine(Directory, DataFileName);
        _log = log;
    }

    public string Directory { get; }

    public string KeyPath { get; }

    public string DataPath { get; }

    public string? Get(string name)
    {
        lock (_gate)
        {
            try
            {
                return Load().TryGetValue(name, out var value) ? value : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                _log.Error($"Protected credentials in {Directory} could not be read: {e.Message}");
                return null;
            }
        }
    }

    public bool Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Change(name, values => values[name] = value);
    }

    public bool Delete(string name) => Change(name, values => values.Remove(name));

    private bool Change(string name, Action<Dictionary<string, string>> change)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                using var fileLock = AcquireLock();
                var values = Load();
                change(values);
                Save(values);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                _log.Error($"Protected credential \"{name}\" could not be stored in {Directory}: {e.Message}");
                return false;
            }
        }
    }

    private Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(DataPath))
        {
            return values;
        }

        var sealedBytes = File.ReadAllBytes(DataPath);
        try
        {
            var plain = Open(sealedBytes, Key());
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? throw new JsonException("empty");
            foreach (var (k, v) in read)
            {
                values[k] = v;
            }

            return values;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or FormatException)
        {
            // Only the kind of failure is logged: the message of a JSON error may quote decrypted text.
            var aside = DataPath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            TryMove(DataPath, aside);
            _log.Error($"Protected credentials in {DataPath} could not be opened ({e.GetType().Name}); set aside as {aside}, starting empty");
            return values;
        }
    }

    private void Save(Dictionary<string, string> values)
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(values);
        try
        {
            OwnerOnlyFile.WriteAtomically(DataPath, Seal(plain, Key()));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private byte[] Key()
    {
        if (_key != null)
        {
            return _key;
        }

        if (!File.Exists(KeyPath))
        {
            var fresh = RandomNumberGenerator.GetBytes(KeySize);
            System.IO.Directory.CreateDirectory(Directory);
            // Two processes may make a key at once; the first on disk wins and both use it.
            OwnerOnlyFile.CreateOnce(KeyPath, fresh);
            CryptographicOperations.ZeroMemory(fresh);
        }

        if (OwnerOnlyFile.Tighten(KeyPath))
        {
            _log.Warning($"The credential key {KeyPath} was readable by others; made owner-only");
        }

        var key = File.ReadAllBytes(KeyPath);
        if (key.Length != KeySize)
        {
            throw new CryptographicException($"the credential key in {KeyPath} has the wrong length");
        }

        _key = key;
        return key;
    }

    private static byte[] Seal(byte[] plain, byte[] key)
    {
        var output = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(output, 0);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(Magic.Length + NonceSize + TagSize), output.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        return output;
    }

    private static byte[] Open(byte[] sealedBytes, byte[] key)
    {
        if (sealedBytes.Length < Magic.Length + NonceSize + TagSize || !sealedBytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new CryptographicException("not a credential file");
        }

        var plain = new byte[sealedBytes.Length - Magic.Length - NonceSize - TagSize];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(
            sealedBytes.AsSpan(Magic.Length, NonceSize),
            sealedBytes.AsSpan(Magic.Length + NonceSize + TagSize),
            sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize),
            plain,
            Magic);
        return plain;
    }

    private FileStream AcquireLock()
    {
        var path = Path.Combine(Directory, LockFileName);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }

                return new FileStream(path, options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place: the next successful save replaces it.
        }
    }
}
