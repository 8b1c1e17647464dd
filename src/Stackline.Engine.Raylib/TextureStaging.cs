namespace Stackline.Engine.RaylibHost;

/// <summary>
/// The window's <see cref="ITextureStaging"/>: streams the incoming pictures through the preloader within each
/// frame's budget and hands the switch to the main thread once all of them are on the GPU.
/// </summary>
internal sealed class TextureStaging : ITextureStaging
{
    private readonly GameEngine _engine;
    private readonly RaylibRenderer _renderer;
    private readonly TexturePreloader _preloader;
    private readonly List<Batch> _batches = [];

    public TextureStaging(GameEngine engine, RaylibRenderer renderer, TexturePreloader preloader)
    {
        _engine = engine;
        _renderer = renderer;
        _preloader = preloader;
    }

    /// <summary>The pictures still waited for, which a scene change must not free.</summary>
    public IEnumerable<Texture> Waiting => _batches.SelectMany(b => b.Needed);

    public void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready)
    {
        // Only what replaces a picture on the GPU is waited for: the rest was not being drawn (a face not dealt yet,
        // cards in a menu that shows none), so its replacement is loaded, like any picture, when first drawn.
        var needed = swaps.Where(s => s.Outgoing == null || OnGpu(s.Outgoing) != null).ToList();
        var batch = new Batch([.. swaps], needed, ready);
        _batches.Add(batch);
        Stage(batch);
    }

    /// <summary>Each frame, after the uploads: switches every batch whose pictures are all on the GPU.</summary>
    public void Update()
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (!batch.Needed.All(t => t.HostHandle != null))
            {
                // Freed meanwhile (a scene change) or given up: asked for again.
                Stage(batch);
                continue;
            }

            _batches.RemoveAt(i--);
            _engine.MainThread.Post(() =>
            {
                batch.Ready();
                FreeOutgoing(batch);
            });
        }
    }

    private void Stage(Batch batch)
    {
        foreach (var (incoming, outgoing) in batch.NeededSwaps)
        {
            if (incoming.HostHandle == null && !_preloader.IsQueued(incoming))
            {
                _preloader.Stage(incoming, ScaleFor(incoming, outgoing));
            }
        }
    }

    // The incoming picture is shown where the outgoing one is: the same on-screen size, whatever their files' sizes.
    private float ScaleFor(Texture incoming, Texture? outgoing) =>
        incoming.Width <= 0 || incoming.Height <= 0 ? 1f
        : OnGpu(outgoing) is { } shown
            ? TextureSizing.UploadScale(Math.Max(shown.Tex.Width / (float)incoming.Width, shown.Tex.Height / (float)incoming.Height))
            : TextureSizing.ForWindow(incoming, _engine.Screen.Width, _engine.Screen.Height, _renderer.PixelScale);

    private static GpuTexture? OnGpu(Texture? texture) => texture?.HostHandle is GpuTexture { Tex.Id: not 0 } gpu ? gpu : null;

    private void FreeOutgoing(Batch batch)
    {
        var shown = ShownTextures.Of(_engine).Concat(Waiting).Concat(batch.Needed).ToHashSet();
        foreach (var (_, outgoing) in batch.Swaps)
        {
            if (outgoing != null && !shown.Contains(outgoing))
            {
                _renderer.Unload(outgoing);
            }
        }
    }

    private sealed record Batch(List<TextureSwap> Swaps, List<TextureSwap> NeededSwaps, Action Ready)
    {
        public IEnumerable<Texture> Needed => NeededSwaps.Select(s => s.Incoming);
    }
}
