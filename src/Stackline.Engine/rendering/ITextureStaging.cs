namespace Stackline.Engine;

/// <summary>A picture about to take another's place on screen (a new skin's card face for the old one's).</summary>
public readonly record struct TextureSwap(Texture Incoming, Texture? Outgoing);

/// <summary>
/// Puts pictures on the GPU before the screen switches to them, so a switch (a new skin) shows whole pictures at once
/// instead of stalling the frame that first draws them. The window host provides one; without one (the headless
/// host) there is nothing to wait for and a switch happens at once.
/// </summary>
public interface ITextureStaging
{
    /// <summary>
    /// Runs <paramref name="ready"/> on the main thread, at the start of a frame, once every incoming picture that
    /// replaces one on the GPU is there too (at the size the outgoing one is shown at; one replacing a picture not on
    /// the GPU is left for its first draw); after it, frees the outgoing pictures no shown image uses any more.
    /// </summary>
    void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready);
}
