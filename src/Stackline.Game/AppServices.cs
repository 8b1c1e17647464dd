using System.Diagnostics;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game;

/// <summary>Plain-text log lines with their level on standard error.</summary>
internal sealed class ConsoleLog : ILog
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"{level.ToString().ToUpperInvariant()}: {message}");
}

internal sealed class SystemRandomSource : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);
}

/// <summary>Opens links in the system browser; only http and https, so a setting cannot launch a program.</summary>
internal sealed class SystemLinkOpener : ILinkOpener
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
    /// <summary>
    /// The device store. The file-backed store from Stackline.Platform replaces this in-memory stand-in when it
    /// lands; until then settings last for the run only.
    /// </summary>
    public static IKeyValueStore OpenStore(string? dataDir, ILog log)
    {
        log.Info(dataDir == null ? "Settings kept for this run only" : $"Settings kept for this run only (data folder {dataDir} not used yet)");
        return new RunKeyValueStore();
    }
}

/// <summary>Values kept in memory for one run.</summary>
internal sealed class RunKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = [];

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
    }
}
