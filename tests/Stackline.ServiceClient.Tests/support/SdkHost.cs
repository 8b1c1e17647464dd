using System.Diagnostics;
using OnlineSDK;
using Stackline.Engine;
using Stackline.Service;

namespace Stackline.ServiceClient.Tests;

/// <summary>
/// A headless host with one <see cref="VestraOnlineSDK"/> on a scene object, its base URLs pointing at
/// <paramref name="origin"/>. <see cref="Settle"/> runs frames (the main-thread queue drains at each) until a promise
/// settles, bounded in wall-clock time.
/// </summary>
public sealed class SdkHost : IDisposable
{
    public SdkHost(string origin)
    {
        Host = new HeadlessHost();
        Host.Engine.Services.Set(ServiceSettings.ForServer(origin) with { RequestTimeout = TimeSpan.FromSeconds(10) });
        Host.Register("Sdk", scene => Sdk = scene.CreateObject("sdk").AddComponent<VestraOnlineSDK>());
        Host.Register("Empty", _ => { });
        Host.Open("Sdk");
        Host.RunFrames(1);
        Sdk.SetMode(true);
    }

    public HeadlessHost Host { get; }

    public VestraOnlineSDK Sdk { get; private set; } = null!;

    public RecordingLog Log => (RecordingLog)Host.Log;

    public string WholeLog => string.Join("\n", Log.Lines.Select(l => l.Message));

    public T Settle<T>(Promise<T> promise)
    {
        RunUntil(() => !promise.IsPending, "the promise to settle");
        return promise.IsResolved ? promise.Value : throw new InvalidOperationException("rejected: " + promise.Error.Message);
    }

    public void RunUntil(Func<bool> done, string what, double seconds = 10)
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
    public void Dispose() => Host.Engine.Scenes.LoadScene("Empty");
}
