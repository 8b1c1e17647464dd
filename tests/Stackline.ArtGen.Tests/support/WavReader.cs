/*
 * Decodes a 16-bit PCM WAV from a byte array so tests can look at its samples. Read checks the
 * RIFF header, then walks the chunks: the format chunk fills in the fields, the first data chunk
 * ends the walk with a WavData, and others are skipped. Malformed input that it detects raises
 * InvalidDataException with the reason.
 */
using System.Text;

namespace Stackline.ArtGen.Tests.Support;

/// <summary>A decoded PCM WAV: the format fields and the samples of the first channel.</summary>
public sealed record WavData(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    public double Seconds => Samples.Length / (double)SampleRate;
}

/// <summary>Reads a RIFF/WAVE file chunk by chunk, independent of the generator's writer.</summary>
public static class WavReader
{
    public static WavData Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        Expect(r, "RIFF");
        var riffSize = r.ReadInt32();
        // The RIFF size does not count the 4-byte tag and the 4-byte size itself, hence the 8.
        if (riffSize != bytes.Length - 8)
        {
            throw new InvalidDataException($"RIFF size {riffSize} but file holds {bytes.Length - 8} bytes after it");
        }
        Expect(r, "WAVE");
        int? channels = null, rate = null, bits = null;
        // Another round needs at least a full chunk header of 8 bytes; fewer left over end the
        // walk.
        while (r.BaseStream.Position + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(r.ReadBytes(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                var format = r.ReadInt16();
                if (format != 1)
                {
                    throw new InvalidDataException($"format {format} is not PCM");
                }
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                var byteRate = r.ReadInt32();
                var align = r.ReadInt16();
                bits = r.ReadInt16();
                // For 16-bit mono at 22050 Hz the block align must be 2 and the byte rate 44100.
                if (align != channels * bits / 8 || byteRate != rate * align)
                {
                    throw new InvalidDataException("inconsistent block align or byte rate");
                }
                // The fields read above take 16 bytes; a longer chunk, say 18, has its remaining 2
                // skipped here.
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // The samples cannot be split into frames before the channel count is known, so
                // the format chunk must come first.
                if (channels == null || bits != 16)
                {
                    throw new InvalidDataException("data before fmt, or not 16-bit");
                }
                if (r.BaseStream.Position + size > bytes.Length)
                {
                    throw new InvalidDataException("data chunk runs past the end of the file");
                }
                // A frame holds one 2-byte sample per channel: 8 bytes of stereo make 2 frames.
                var frames = size / (2 * channels.Value);
                var samples = new short[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = r.ReadInt16();
                    // Steps over the other channels' samples, by 2 bytes for stereo and 0 for
                    // mono.
                    r.BaseStream.Seek(2 * (channels.Value - 1), SeekOrigin.Current);
                }
                return new WavData(channels.Value, rate!.Value, bits.Value, samples);
            }
            else
            {
                // RIFF pads chunks to an even length without counting the pad byte, so a size of 5
                // skips 6 bytes.
                r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException("no data chunk");
    }

    private static void Expect(BinaryReader r, string tag)
    {
        // ReadBytes returns fewer bytes at the end of the data, so a truncated file fails the
        // comparison below.
        var found = Encoding.ASCII.GetString(r.ReadBytes(4));
        if (found != tag)
        {
            throw new InvalidDataException($"expected '{tag}', found '{found}'");
        }
    }
}
