using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Puts a scene's textures on the GPU ahead of the frames that first show them, so a picture first shown mid-match
/// (an explosion's frames, a panel, a banner) does not stall that frame. Once a scene is built its PNGs are decoded,
/// shrunk to the size the scene draws them at and given their mipmaps, on worker threads (Raylib's image functions
/// are CPU-only). Pictures a skin change needs (<see cref="Stage"/>) and sharper copies of pictures drawn larger than
/// loaded (<see cref="Grow"/>) take the same road. The main thread, which owns the GL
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

    // Decodes during play (a skin change, a sharper copy) share the cores with the frame, whose software GL
    // rasterises on several threads: a dozen decoding at once doubled the frame's present time.
    private const int WorkersDuringPlay = 2;

    private readonly RaylibRenderer _renderer;
    private readonly ILog _log;
    private readonly Dictionary<Texture, Entry> _entries = [];
    private readonly ConcurrentQueue<Entry> _toDecode = new();
    private readonly ConcurrentQueue<Entry> _decoded = new();

    // The textures of the last call to Queue, in order: the next scene's, for its first frame.
    private readonly List<Entry> _queuedLast = [];

    // Taken off the decoded queue and part way to the GPU.
    private Entry? _streaming;

    // Learnt from the uploads so far. A whole upload, or the storage of a banded one, costs a software GL about
    // seven ms a megapixel; filling the storage in bands, under half a ms.
    private double _msPerMegapixel = 10.0;
    private double _bandMsPerMegapixel = 1.0;
    private long _batchStart;
    private int _batchUploaded;
    private int _batchLeft;
    private int _batchQueued;
    private int _workers;

    public TexturePreloader(RaylibRenderer renderer, ILog log)
    {
        _renderer = renderer;
        _log = log;
    }

    /// <summary>
    /// Starts decoding each of <paramref name="shown"/> that is neither on the GPU nor queued already, at the size
    /// <paramref name="needs"/> gives it (a picture the survey saw no draw of: at most the window's size).
    /// </summary>
    public void Queue(GameEngine engine, IReadOnlyList<Texture> shown, IReadOnlyDictionary<Texture, float> needs)
    {
        _queuedLast.Clear();
        var added = 0;
        foreach (var texture in shown)
        {
            if (texture.HostHandle != null || _entries.ContainsKey(texture))
            {
                continue;
            }

            if (_batchQueued == 0)
            {
                _batchStart = Stopwatch.GetTimestamp();
                _batchUploaded = 0;
                _batchLeft = 0;
            }

            var scale = needs.TryGetValue(texture, out var needed)
                ? TextureSizing.UploadScale(needed)
                : TextureSizing.ForWindow(texture, engine.Screen.Width, engine.Screen.Height, _renderer.PixelScale);
            var entry = new Entry(texture, scale, counted: true);
            _batchQueued++;
            _queuedLast.Add(entry);
            Enqueue(entry);
            added++;
        }

        // One core is left to the main thread, which uploads while the workers decode.
        StartWorkers(added, Math.Max(1, Environment.ProcessorCount - 1));
    }

    /// <summary>
    /// Makes sure <paramref name="texture"/> reaches the GPU at <paramref name="scale"/> even when it is big (a skin
    /// change waits for it); nothing when it is there already.
    /// </summary>
    public void Stage(Texture texture, float scale)
    {
        if (texture.HostHandle != null)
        {
            return;
        }

        if (_entries.TryGetValue(texture, out var queued))
        {
            queued.MustUpload = true;
            return;
        }

        Enqueue(new Entry(texture, scale, counted: false) { MustUpload = true });
        StartWorkers(1, WorkersDuringPlay);
    }

    /// <summary>Whether <paramref name="texture"/> is on its way to the GPU.</summary>
    public bool IsQueued(Texture texture) => _entries.ContainsKey(texture);

    /// <summary>
    /// Loads a sharper copy of a texture on the GPU that is drawn larger than it was loaded for; the copy replaces it
    /// once uploaded, and the draws go on with the smaller one meanwhile. Nothing while a copy is on its way.
    /// </summary>
    public void Grow(Texture texture, float scale)
    {
        if (_entries.ContainsKey(texture))
        {
            return;
        }


        Enqueue(new Entry(texture, scale, counted: false) { MustUpload = true });
        StartWorkers(1, WorkersDuringPlay);
    }

    private void Enqueue(Entry entry)
    {
        _entries[entry.Texture] = entry;
        _toDecode.Enqueue(entry);
    }

    // Starts up to one worker per queued picture while fewer than mostRunning decode.
    private void StartWorkers(int queued, int mostRunning)
    {
        for (var i = 0; i < queued; i++)
        {
            var running = Volatile.Read(ref _workers);
            if (running >= mostRunning)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _workers, running + 1, running) != running)
            {
                i--;
                continue;
            }

            _ = Task.Run(DecodeQueued);
        }
    }

    /// <summary>
    /// For a draw of a queued texture that is not on the GPU yet: waits for its decode (or decodes it here when no
    /// worker has started on it) and uploads it. Null when the texture is not queued.
    /// </summary>
    public GpuTexture? UploadNow(Texture texture)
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

        // A worker that found the queue empty just before a picture was queued has gone.
        if (!_toDecode.IsEmpty)
        {
            StartWorkers(1, WorkersDuringPlay);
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
                    Complete(entry, _renderer.Adopt(entry.Texture, strips.Result(), entry.Scale));
                }

                uploaded = true;
                continue;
            }

            var estimate = entry.Megapixels * _msPerMegapixel;
            if (estimate > LargestStreamedMs && !entry.MustUpload)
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
        try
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
        finally
        {
            Interlocked.Decrement(ref _workers);
        }
    }

    private GpuTexture Upload(Entry entry)
    {
        if (entry.Failure != null)
        {
            _log.Error($"Picture could not be decoded: {entry.Texture.Path}: {entry.Failure}");
        }

        if (entry.Strips != null)
        {
            entry.Strips.Step(long.MaxValue);
            return Complete(entry, _renderer.Adopt(entry.Texture, entry.Strips.Result(), entry.Scale));
        }

        var start = Stopwatch.GetTimestamp();
        var tex = _renderer.Upload(entry.Texture, entry.Image, entry.Scale);
        _msPerMegapixel = Learnt(_msPerMegapixel, Stopwatch.GetElapsedTime(start).TotalMilliseconds, entry.Megapixels);
        return Complete(entry, tex);
    }

    // Small uploads cost mostly fixed overhead and would skew the rate.
    private static double Learnt(double rate, double ms, double megapixels) =>
        megapixels > 0.1 ? (rate + (ms / megapixels)) / 2 : rate;

    private GpuTexture Complete(Entry entry, GpuTexture tex)
    {
        if (entry.Counted)
        {
            _batchUploaded++;
        }

        Finish(entry);
        return tex;
    }

    private void Release(Entry entry)
    {
        _batchLeft++;
        Finish(entry);
    }

    private void Finish(Entry entry)
    {
        if (ReferenceEquals(_streaming, entry))
        {
            _streaming = null;
        }

        entry.Uploaded = true;
        Raylib.UnloadImage(entry.Image);
        _entries.Remove(entry.Texture);
        if (!entry.Counted || --_batchQueued > 0)
        {
            return;
        }

        _log.Info($"Preloaded {_batchUploaded} textures in {Stopwatch.GetElapsedTime(_batchStart).TotalMilliseconds:F0} ms");
        if (_batchLeft > 0)
        {
            _log.Info($"{_batchLeft} large textures are left to load when first drawn");
        }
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

        public Entry(Texture texture, float scale, bool counted)
        {
            Texture = texture;
            Scale = scale;
            Counted = counted;
            var (width, height) = TextureSizing.SizeAt(texture, scale);
            Megapixels = width * (double)height / 1_000_000;
        }

        public Texture Texture { get; }

        /// <summary>The size it goes to the GPU at, against the picture file's.</summary>
        public float Scale { get; }

        /// <summary>Part of a scene's preload, whose end is logged.</summary>
        public bool Counted { get; }

        /// <summary>Uploaded however big (in bands where the GL allows) rather than left for its first draw; main thread only.</summary>
        public bool MustUpload { get; set; }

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
                TextureImages.Shrink(ref image, Texture, Scale);
                TextureImages.Mipmaps(ref image);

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
