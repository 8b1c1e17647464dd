using System.Diagnostics;
using OnlineSDK;
using Stackline.Engine;
using Stackline.Platform;
using Stackline.Platform.Credentials;
using Stackline.Service;

namespace Stackline.ServiceClient.Tests;

/// <summary>
/// A headless host with one <see cref="VestraOnlineSDK"/> on a scene object, its base URLs pointing at
/// <paramref name="origin"/>. <see cref="Settle"/> runs frames (the main-thread queue drains at each) until a promise
/// settles, bounded in wall-clock time. The device's data folder (protected credentials and the settings file) is
/// <paramref name="dataDir"/>, a fresh temporary folder unless given, so two hosts on one folder are one device.
/// </summary>
public sealed class SdkHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public SdkHost(string origin, string? dataDir = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("stackline-sdk-").FullName;
        Host = new HeadlessHost();
        Store = new FileKeyValueStore(DataDir, Host.Log);
        Credentials = new ProtectedCredentialStore(DataDir, Host.Log);
        Host.Engine.Services.Set<IKeyValueStore>(Store);
        Host.Engine.Services.Set<ICredentialStore>(Credentials);
        Host.Engine.Services.Set(ServiceSettings.ForServer(origin) with { RequestTimeout = TimeSpan.FromSeconds(60) });
        Host.Register("Sdk", scene => Sdk = scene.CreateObject("sdk").AddComponent<VestraOnlineSDK>());
        Host.Register("Empty", _ => { });
        Host.Open("Sdk");
        Host.RunFrames(1);
        Sdk.SetMode(true);
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public FileKeyValueStore Store { get; }

    public ProtectedCredentialStore Credentials { get; }

    public VestraOnlineSDK Sdk { get; private set; } = null!;

    public RecordingLog Log => (RecordingLog)Host.Log;

    public string WholeLog => string.Join("\n", Log.Lines.Select(l => l.Message));

    public T Settle<T>(Promise<T> promise)
    {
        RunUntil(() => !promise.IsPending, "the promise to settle");
        return promise.IsResolved ? promise.Value : throw new InvalidOperationException("rejected: " + promise.Error.Message);
    }

    public void RunUntil(Func<bool> done, string what, double seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("waited too long for " + what);
            }

            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Leaves the scene, which destroys the component: its HTTP client and channel go with it.</summary>
    public void Dispose()
    {
        Host.Engine.Scenes.LoadScene("Empty");
        if (_ownsDataDir)
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
