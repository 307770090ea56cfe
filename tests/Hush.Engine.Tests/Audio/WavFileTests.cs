/*
 * Checks reading and writing of WAV files, and loading clips through the asset database. Wav
 * builds small files byte by byte, so the reader is tested on input that WavFile.Write did not
 * produce, including stereo, 8-bit and empty data. The database test works on real files in a
 * temporary folder that it removes afterwards.
 */
using System.Buffers.Binary;

namespace Hush.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_written_clip_reads_back_sample_for_sample()
    {
        // The values reach both ends of the symmetric 16-bit range, and the rate differs from
        // 44100 so that a reader assuming that rate would fail.
        var clip = AudioClip.FromPcm16("a", [0, 1000, -32767, 32767, -5], 22050);
        var back = WavFile.Read("a", "a.wav", WavFile.Write(clip));
        Assert.Equal(22050, back.SampleRate);
        Assert.True(back.Samples.SequenceEqual(clip.Samples));
    }

    [Fact]
    public void Stereo_is_mixed_down_and_a_cut_short_data_chunk_keeps_what_is_there()
    {
        var bytes = Wav(channels: 2, bits: 16, samples: [100, 300, -200, -400, 7, 9]);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 1000);  // claims more data than the file holds
        var clip = WavFile.Read("s", "s.wav", bytes);
        // Each left and right pair is averaged: (100 + 300) / 2 = 200, then -300, then 8. The
        // claimed 1000 bytes are cut to the 12 present.
        Assert.Equal([200, -300, 8], clip.Samples.ToArray().Select(s => (int)s));
    }

    [Theory]
    [InlineData("not a RIFF WAVE file")]
    [InlineData("only 16-bit PCM is read")]
    [InlineData("holds no samples")]
    public void Files_it_cannot_play_are_refused_by_name(string reason)
    {
        // The expected reason also selects the input; the last arm is a valid header followed by
        // no data.
        byte[] bytes = reason switch
        {
            "not a RIFF WAVE file" => "OggS not a wave"u8.ToArray(),
            "only 16-bit PCM is read" => Wav(channels: 1, bits: 8, samples: [1, 2]),
            _ => Wav(channels: 1, bits: 16, samples: []),
        };
        var e = Assert.Throws<AssetException>(() => WavFile.Read("x", "Sounds/x.wav", bytes));
        Assert.StartsWith("Sounds/x.wav: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_asset_database_loads_json_and_wav_clips_by_path()
    {
        // The random name keeps concurrent runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "hush-wav-" + Path.GetRandomFileName());
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Sounds", "Beep.wav"), WavFile.Write(AudioClip.FromPcm16("", [1, 2, 3], 44100)));
            File.WriteAllText(Path.Combine(root, "Sounds", "Tone.json"), """{ "length": 0.1, "layers": [ { "wave": "sine" } ] }""");
            var db = AssetDatabase.ForRoot(root);
            // Assets are asked for without an extension, and the same call finds either a .wav or
            // a .json.
            Assert.Equal(3, db.Load<AudioClip>("Sounds/Beep")!.SampleCount);
            var tone = db.Load<AudioClip>("Sounds/Tone")!;
            Assert.Equal("Sounds/Tone", tone.Name);
            // A second load returns the same instance, so callers share one clip.
            Assert.Same(tone, db.Load<AudioClip>("Sounds/Tone"));
            // A missing asset gives null, unlike a malformed one, which throws.
            Assert.Null(db.Load<AudioClip>("Sounds/Missing"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Writes a 44-byte header and then the samples, which are interleaved when there are two
    /// channels. The byte rate at offset 28 and the block size at 32 stay zero, so the reader has
    /// to manage without them.
    /// </summary>
    static byte[] Wav(int channels, int bits, short[] samples)
    {
        int data = bits == 8 ? samples.Length : samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 44100);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
        for (int i = 0; i < samples.Length; i++)
            if (bits == 8) b[44 + i] = (byte)samples[i];
            else BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }
}
