/*
 * Takes the size from a PNG's first 24 bytes; a shorter file or a wrong signature ends in the
 * InvalidDataException that ResourceLibrary catches and logs.
 */
using System.Buffers.Binary;

namespace Stackline.Engine;

/// <summary>Reads a PNG's pixel size from its header, without decoding the picture.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24 || !header[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        // The 8-byte signature, a 4-byte chunk length and a 4-byte chunk type come first, so width
        // starts at 16.
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
