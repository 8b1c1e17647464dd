using Raylib_cs;

namespace Stackline.Engine.RaylibHost;

/// <summary>A picture's copy on the GPU (empty when it failed to load) and its scale against the picture file.</summary>
internal sealed record GpuTexture(Texture2D Tex, float Scale);
