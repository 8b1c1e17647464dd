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

    // The system's opener hands the link to a browser and ends; one that ends in failure this soon found none.
    private static readonly TimeSpan FailureWindow = TimeSpan.FromSeconds(10);

    public bool Open(string url) => Open(url, static () => { });

    public bool Open(string url, Action failedLater)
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
            var process = Process.Start(start);
            if (process != null)
            {
                _ = WatchAsync(process, uri.AbsoluteUri, failedLater);
            }

            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"Link could not be opened: {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private async Task WatchAsync(Process process, string url, Action failedLater)
    {
        using (process)
        {
            using var window = new CancellationTokenSource(FailureWindow);
            try
            {
                await process.WaitForExitAsync(window.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Still running after a while: the browser has it.
                return;
            }

            if (process.ExitCode != 0)
            {
                _log.Error($"Link could not be opened: {url}: the system's opener ended with {process.ExitCode}");
                failedLater();
            }
        }
    }
}

public static class AppServices
{
    /// <summary>The device store, one file in the data folder (--data-dir, else STACKLINE_DATA_DIR, else the user's data folder).</summary>
    public static IKeyValueStore OpenStore(string? dataDir, ILog log)
    {
        var folder = DataFolder(dataDir);
        var store = new FileKeyValueStore(folder, log);
        log.Info($"Settings kept in {store.FilePath}");
        Shell.StoredSettingsRepair.Repair(store, log);
        return store;
    }

    /// <summary>The protected credential store, in the same data folder as the settings.</summary>
    public static ICredentialStore OpenCredentials(string? dataDir, ILog log) =>
        new Stackline.Platform.Credentials.ProtectedCredentialStore(DataDirectory.Resolve(dataDir == null ? [] : [DataDirectory.Option, dataDir]), log);

    /// <summary>The data folder: --data-dir, else STACKLINE_DATA_DIR, else the user's data folder.</summary>
    public static string DataFolder(string? dataDir) => DataDirectory.Resolve(dataDir == null ? [] : [DataDirectory.Option, dataDir]);

    /// <summary>
    /// Runs the frame loop and then saves the settings, however the loop ended: an exception that escapes it is
    /// logged (exit code 1) and what the player earned and chose is still written.
    /// </summary>
    public static int RunAndSave(Func<int> run, IKeyValueStore store, ILog log)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            log.Error($"The game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            store.Save();
        }
    }
}
