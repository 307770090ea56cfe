/*
 * Converts between .wav bytes and AudioClip. Read walks the chunk list once, noting the format
 * fields and the slice of sample data and skipping other chunks, and validates only after the
 * walk, so the two chunks may come in either order. It then averages each frame to one sample and
 * builds the clip. Write is a single pass that puts a fixed 44-byte header before the clip's
 * samples. Multi-byte numbers are little-endian in both directions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hush.Engine;

/// <summary>Reads and writes RIFF WAVE files of 16-bit PCM. Stereo is mixed down to mono on reading.</summary>
public static class WavFile
{
    /// <summary>Parses a .wav; a fault throws an AssetException naming the file.</summary>
    public static AudioClip Read(string name, string file, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw AssetException.At(file, "", "not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        int at = 12;
        // A chunk header takes eight bytes, a tag and a size; fewer left over at the end are
        // ignored.
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            int body = at + 8;
            // Compared as unsigned, so a size above int.MaxValue is caught here too. Past this
            // block the size fits in the remaining data, which makes the int casts below safe from
            // overflow.
            if (size > (uint)(data.Length - body))
            {
                // A writer that stopped early leaves a data chunk longer than the file: take what is there.
                if (!Tag(data, at, "data")) throw AssetException.At(file, "", "a chunk runs past the end of the file");
                size = (uint)(data.Length - body);
            }
            var chunk = data.Slice(body, (int)size);
            if (Tag(data, at, "fmt "))
            {
                if (chunk.Length < 16) throw AssetException.At(file, "", "the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible format, where the actual format code is the first
                // two bytes of the sub-format field at offset 24.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (Tag(data, at, "data"))
            {
                // Only a slice is kept, and a later data chunk replaces an earlier one.
                pcm = chunk;
                haveData = true;
            }
            // A chunk of 5 bytes therefore advances 6 past its header.
            at = body + (int)size + (int)(size & 1);  // chunks are padded to even sizes
        }
        // Tested first, because without a format chunk the fields are still zero and the checks
        // below would report a misleading fault.
        if (!haveFormat) throw AssetException.At(file, "", "no format chunk");
        if (format != 1 || bits != 16) throw AssetException.At(file, "", $"only 16-bit PCM is read (this file has format {format}, {bits} bits)");
        if (channels is < 1 or > 2) throw AssetException.At(file, "", $"{channels} channels; mono or stereo is read");
        if (rate is < 8000 or > 192000) throw AssetException.At(file, "", $"sample rate {rate} is outside 8000-192000");
        if (!haveData) throw AssetException.At(file, "", "no data chunk");
        // Integer division drops an incomplete last frame: 7 bytes of stereo give one frame of 4
        // bytes.
        int frames = pcm.Length / (2 * channels);
        if (frames == 0) throw AssetException.At(file, "", "holds no samples");
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(pcm[((i * channels + c) * 2)..]);
            // The sum is held in an int and the average of two 16-bit values fits a short again.
            // Division truncates towards zero, so 3 and -6 give -1.
            samples[i] = (short)(sum / channels);
        }
        return AudioClip.FromPcm16(name, samples, rate);
    }

    /// <summary>The clip as a mono 16-bit PCM .wav.</summary>
    public static byte[] Write(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own tag and size field: 44 header bytes less 8 is 36.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        // Bytes per second: one channel of two bytes per sample.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// Gives false when fewer than four bytes remain; the tag itself must have at least four
    /// characters.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
