using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Puts a scene's textures on the GPU ahead of the frames that first show them, so a picture first shown mid-match
/// (an explosion's frames, a panel, a banner) does not stall that frame. Once a scene is built its PNGs are decoded,
/// with their mipmaps, on worker threads (Raylib's image functions are CPU-only). The main thread, which owns the GL
/// context, uploads as many as a short budget allows before the scene's first frame, and whatever that frame draws;
/// the rest follow within a budget per frame, in row bands where the GL allows. A picture too big to hide in a frame is
/// left for the frame that first shows it.
/// </summary>
internal sealed class TexturePreloader
{
    // Streaming shares each frame with the game's own work: a frame gets at least one upload of up to
    // LargestStreamedMs, and more while the total stays within FrameBudgetMs.
    private const double FrameBudgetMs = 6.0;
    private const double LargestStreamedMs = 15.0;

    private readonly RaylibRenderer _renderer;
    private readonly ILog _log;
    private readonly Dictionary<Texture, Entry> _entries = [];
    private readonly ConcurrentQueue<Entry> _toDecode = new();
    private readonly ConcurrentQueue<Entry> _decoded = new();

    // The textures of the last call to Queue, in order: the next scene's, for its first frame.
    private readonly List<Entry> _queuedLast = [];

    // Taken off the decoded queue and part way to the GPU.
    private Entry? _streaming;

    // Library textures before this index have been queued (or were already on the GPU).
    private int _libraryChecked;

    // Learnt from the uploads so far. A whole upload, or the storage of a banded one, costs a software GL about
    // seven ms a megapixel; filling the storage in bands, under half a ms.
    private double _msPerMegapixel = 10.0;
    private double _bandMsPerMegapixel = 1.0;
    private long _batchStart;
    private int _batchUploaded;
    private int _batchLeft;

    public TexturePreloader(RaylibRenderer renderer, ILog log)
    {
        _renderer = renderer;
        _log = log;
    }

    /// <summary>Whether the resource library has read textures since they were last queued.</summary>
    public bool HasNewLibraryTextures(GameEngine engine) =>
        engine.Services.Find<ResourceLibrary>() is { } library && library.Textures.Count > _libraryChecked;

    /// <summary>
    /// Starts decoding every texture the library has read since the last call and, when <paramref name="walkScenes"/>,
    /// every texture the open scenes' images show, that is neither on the GPU nor queued already.
    /// </summary>
    public void Queue(GameEngine engine, bool walkScenes)
    {
        var pending = Pending(engine, walkScenes);
        if (pending.Count == 0)
        {
            return;
        }

        if (_entries.Count == 0)
        {
            _batchStart = Stopwatch.GetTimestamp();
            _batchUploaded = 0;
            _batchLeft = 0;
        }

        _queuedLast.Clear();
        foreach (var texture in pending)
        {
            var entry = new Entry(texture);
            _entries[texture] = entry;
            _queuedLast.Add(entry);
            _toDecode.Enqueue(entry);
        }

        // One core is left to the main thread, which uploads while the workers decode.
        var workers = Math.Min(pending.Count, Math.Max(1, Environment.ProcessorCount - 1));
        for (var i = 0; i < workers; i++)
        {
            _ = Task.Run(DecodeQueued);
        }
    }

    /// <summary>
    /// For a draw of a queued texture that is not on the GPU yet: waits for its decode (or decodes it here when no
    /// worker has started on it) and uploads it. Null when the texture is not queued.
    /// </summary>
    public Texture2D? UploadNow(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            return null;
        }

        entry.EnsureDecoded();
        return Upload(entry);
    }

    /// <summary>
    /// Before a new scene's first frame: uploads queued textures in the order queued, waiting for their decodes, until
    /// <paramref name="budgetMs"/> is spent; the window shows the last picture meanwhile, so this is load time rather
    /// than a stalled frame. Textures too big to stream are left for the first frame that shows them.
    /// </summary>
    public void UploadBeforeFirstFrame(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        foreach (var entry in _queuedLast)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
            {
                break;
            }

            if (entry.Uploaded || entry.Megapixels * _msPerMegapixel > LargestStreamedMs)
            {
                continue;
            }

            entry.EnsureDecoded();
            Upload(entry);
        }
    }

    /// <summary>Uploads decoded textures within this frame's budget; each frame, before drawing.</summary>
    public void UploadWithinBudget()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        var uploaded = false;
        while ((_streaming ?? NextDecoded()) is { } entry)
        {
            // Taken: kept here until done, so a break below carries it over to the next frame.
            _streaming = entry;
            var left = FrameBudgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (left <= 0)
            {
                break;
            }

            if (entry.Strips is { Allocated: true } strips)
            {
                // Bands sized to what is left of the budget, carried on next frame when it runs out.
                var bandStart = Stopwatch.GetTimestamp();
                var sent = strips.Step((long)(left / _bandMsPerMegapixel * 1_000_000));
                _bandMsPerMegapixel = Learnt(_bandMsPerMegapixel, Stopwatch.GetElapsedTime(bandStart).TotalMilliseconds, sent / 1_000_000.0);
                if (strips.Done)
                {
                    Complete(entry, _renderer.Adopt(entry.Texture, strips.Result()));
                }

                uploaded = true;
                continue;
            }

            var estimate = entry.Megapixels * _msPerMegapixel;
            if (estimate > LargestStreamedMs)
            {
                // Too big to hide in a frame (making its storage alone would stall one): rather than stall some
                // frame for it now, it is loaded by the first frame that shows it, if any.
                Release(entry);
                continue;
            }

            if (uploaded && estimate > left)
            {
                break;
            }

            if (StripUpload.Supports(entry.Image))
            {
                entry.Strips = new StripUpload(entry.Image);
                var allocStart = Stopwatch.GetTimestamp();
                entry.Strips.Allocate();
                _msPerMegapixel = Learnt(_msPerMegapixel, Stopwatch.GetElapsedTime(allocStart).TotalMilliseconds, entry.Megapixels);
            }
            else
            {
                Upload(entry);
            }

            uploaded = true;
        }
    }

    private Entry? NextDecoded()
    {
        while (_decoded.TryDequeue(out var entry))
        {
            if (!entry.Uploaded)
            {
                return entry;
            }
        }

        return null;
    }

    private void DecodeQueued()
    {
        while (_toDecode.TryDequeue(out var entry))
        {
            if (entry.TryClaim())
            {
                entry.Decode();
                _decoded.Enqueue(entry);
            }
        }
    }

    private Texture2D Upload(Entry entry)
    {
        if (entry.Failure != null)
        {
            _log.Error($"Picture could not be decoded: {entry.Texture.Path}: {entry.Failure}");
        }

        if (entry.Strips != null)
        {
            entry.Strips.Step(long.MaxValue);
            return Complete(entry, _renderer.Adopt(entry.Texture, entry.Strips.Result()));
        }

        var start = Stopwatch.GetTimestamp();
        var tex = _renderer.Upload(entry.Texture, entry.Image);
        _msPerMegapixel = Learnt(_msPerMegapixel, Stopwatch.GetElapsedTime(start).TotalMilliseconds, entry.Megapixels);
        return Complete(entry, tex);
    }

    // Small uploads cost mostly fixed overhead and would skew the rate.
    private static double Learnt(double rate, double ms, double megapixels) =>
        megapixels > 0.1 ? (rate + (ms / megapixels)) / 2 : rate;

    private Texture2D Complete(Entry entry, Texture2D tex)
    {
        if (ReferenceEquals(_streaming, entry))
        {
            _streaming = null;
        }

        _batchUploaded++;
        Finish(entry);
        return tex;
    }

    private void Release(Entry entry)
    {
        if (ReferenceEquals(_streaming, entry))
        {
            _streaming = null;
        }

        _batchLeft++;
        Finish(entry);
    }

    private void Finish(Entry entry)
    {
        entry.Uploaded = true;
        Raylib.UnloadImage(entry.Image);
        _entries.Remove(entry.Texture);
        if (_entries.Count > 0)
        {
            return;
        }

        _log.Info($"Preloaded {_batchUploaded} textures in {Stopwatch.GetElapsedTime(_batchStart).TotalMilliseconds:F0} ms");
        if (_batchLeft > 0)
        {
            _log.Info($"{_batchLeft} large textures are left to load when first drawn");
        }
    }

    private List<Texture> Pending(GameEngine engine, bool walkScenes)
    {
        var seen = new HashSet<Texture>();
        var pending = new List<Texture>();
        void Add(Texture texture)
        {
            if (texture.HostHandle == null && !_entries.ContainsKey(texture) && seen.Add(texture))
            {
                pending.Add(texture);
            }
        }

        // Only counted: what the library read is queued when an open scene shows it (see ShownTextures).
        if (engine.Services.Find<ResourceLibrary>() is { } library)
        {
            _libraryChecked = library.Textures.Count;
        }

        if (walkScenes)
        {
            foreach (var texture in ShownTextures.Of(engine))
            {
                Add(texture);
            }
        }

        return pending;
    }

    /// <summary>One texture on its way to the GPU: queued, then decoding (on a worker or the main thread), then decoded.</summary>
    private sealed class Entry
    {
        private const int Queued = 0;
        private const int Decoding = 1;

        // Never disposed: a worker may still be returning from Set when the main thread's wait ends, and a slim event
        // that was only waited on holds no OS handle.
        private readonly ManualResetEventSlim _decoded = new();
        private int _stage = Queued;

        public Entry(Texture texture)
        {
            Texture = texture;
            Megapixels = texture.Width * (double)texture.Height / 1_000_000;
        }

        public Texture Texture { get; }

        public double Megapixels { get; }

        public RlImage Image { get; private set; }

        public string? Failure { get; private set; }

        /// <summary>Set once the upload went in bands; main thread only.</summary>
        public StripUpload? Strips { get; set; }

        /// <summary>On the GPU or given up; main thread only.</summary>
        public bool Uploaded { get; set; }

        public bool TryClaim() => Interlocked.CompareExchange(ref _stage, Decoding, Queued) == Queued;

        public void Decode()
        {
            try
            {
                var image = Raylib.LoadImage(Texture.Path);
                if (image.Width > 0 && image.Height > 0)
                {
                    // Made here rather than by the GPU driver: a software GL makes them on the main thread, slowly.
                    Raylib.ImageMipmaps(ref image);
                }

                Image = image;
            }
            catch (Exception e)
            {
                // The upload still runs, with an empty picture, so the texture is marked failed rather than retried.
                Failure = e.Message;
            }
            finally
            {
                _decoded.Set();
            }
        }

        /// <summary>Decodes the picture here when no worker has started on it, else waits for the worker.</summary>
        public void EnsureDecoded()
        {
            if (TryClaim())
            {
                Decode();
            }
            else
            {
                _decoded.Wait();
            }
        }
    }
}
