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
    public IEnumerable<Texture> Waiting => _batches.SelectMany(b => b.Swaps.Select(s => s.Incoming));

    public void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready)
    {
        var batch = new Batch([.. swaps], ready);
        _batches.Add(batch);
        Stage(batch);
    }

    /// <summary>Each frame, after the uploads: switches every batch whose pictures are all on the GPU.</summary>
    public void Update()
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (!batch.Swaps.All(s => s.Incoming.HostHandle != null))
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
        foreach (var (incoming, outgoing) in batch.Swaps)
        {
            if (incoming.HostHandle == null && !_preloader.IsQueued(incoming))
            {
                _preloader.Stage(incoming, ScaleFor(incoming, outgoing, batch));
            }
        }
    }

    // The incoming picture is shown where the outgoing one is: the same on-screen size, whatever their files' sizes.
    // An outgoing picture never drawn (a card face not dealt yet) says nothing; pictures of the same size in one
    // switch are shown alike (a sheet's card faces), so the largest of those on the GPU stands in for it.
    private float ScaleFor(Texture incoming, Texture? outgoing, Batch batch)
    {
        if (incoming.Width <= 0 || incoming.Height <= 0)
        {
            return 1f;
        }

        if (OnGpu(outgoing) is { } shown)
        {
            return ScaleLike(incoming, shown);
        }

        var like = 0f;
        foreach (var (_, other) in batch.Swaps)
        {
            if (other != null && other.Width == outgoing?.Width && other.Height == outgoing.Height && OnGpu(other) is { } sibling)
            {
                like = Math.Max(like, ScaleLike(incoming, sibling));
            }
        }

        return like > 0f ? like : TextureSizing.ForWindow(incoming, _engine.Screen.Width, _engine.Screen.Height, _renderer.PixelScale);
    }

    private static GpuTexture? OnGpu(Texture? texture) => texture?.HostHandle is GpuTexture { Tex.Id: not 0 } gpu ? gpu : null;

    private static float ScaleLike(Texture incoming, GpuTexture shown) =>
        TextureSizing.UploadScale(Math.Max(shown.Tex.Width / (float)incoming.Width, shown.Tex.Height / (float)incoming.Height));

    private void FreeOutgoing(Batch batch)
    {
        var shown = ShownTextures.Of(_engine).Concat(Waiting).Concat(batch.Swaps.Select(s => s.Incoming)).ToHashSet();
        foreach (var (_, outgoing) in batch.Swaps)
        {
            if (outgoing != null && !shown.Contains(outgoing))
            {
                _renderer.Unload(outgoing);
            }
        }
    }

    private sealed record Batch(List<TextureSwap> Swaps, Action Ready);
}
