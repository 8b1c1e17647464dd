/*
 * Walks a WAV file's chunks from byte 12, remembers the byte rate from the format chunk and
 * divides the data chunk's length by it; a file that does not yield both ends in an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stackline.Engine;

/// <summary>Reads a PCM WAV file's length in seconds from its chunks.</summary>
public static class WavInfo
{
    public static double ReadDuration(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException("not a WAV file");
        }

        var byteRate = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (size < 0)
            {
                break;
            }

            if (id == "fmt " && size >= 16 && pos + 20 <= bytes.Length)
            {
                // The byte rate lies 8 bytes into the chunk's content, which itself starts 8 bytes
                // after pos.
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 16));
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                {
                    throw new InvalidDataException("WAV data before its format");
                }

                // A declared size beyond the file's end is cut to the bytes present; 88200 bytes
                // at 44100 a second give 2 seconds.
                var available = Math.Min(size, bytes.Length - pos - 8);
                return available / (double)byteRate;
            }

            // Chunks are padded to an even length, so a size of 5 moves pos by 14.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException("WAV file without data");
    }
}
