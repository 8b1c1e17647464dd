using System.Diagnostics;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game;

/// <summary>Opens links in the system browser; only http and https, so a setting cannot launch a program.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog _log;

    public SystemLinkOpener(ILog log)
    {
        _log = log;
    }

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log.Error($"Link refused (not http or https): {url}");
            return false;
        }

        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"Link could not be opened: {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

internal static class AppServices
{
    /// <summary>The device store, one file in the data folder (--data-dir, else STACKLINE_DATA_DIR, else the user's data folder).</summary>
    public static IKeyValueStore OpenStore(string? dataDir, ILog log)
    {
        var folder = DataFolder(dataDir);
        var store = new FileKeyValueStore(folder, log);
        log.Info($"Settings kept in {store.FilePath}");
        return store;
    }

    /// <summary>The protected credential store, in the same data folder as the settings.</summary>
    public static ICredentialStore OpenCredentials(string? dataDir, ILog log) =>
        new Stackline.Platform.Credentials.ProtectedCredentialStore(DataDirectory.Resolve(dataDir == null ? [] : [DataDirectory.Option, dataDir]), log);

    /// <summary>The data folder: --data-dir, else STACKLINE_DATA_DIR, else the user's data folder.</summary>
    public static string DataFolder(string? dataDir) => DataDirectory.Resolve(dataDir == null ? [] : [DataDirectory.Option, dataDir]);
}
