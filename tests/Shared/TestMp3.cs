namespace Kalvora.Tests.Shared;

/// <summary>
/// Writes short MPEG-1 layer III files the players decode: mono, 44.1 kHz, 128 kbit/s frames whose
/// side information and data are all zero, which decode to silence. Enough to open, play and
/// follow a song; made by the tests, so no audio file comes from elsewhere.
/// </summary>
public static class TestMp3
{
    /// <summary>Bytes in one frame at this rate: 144 × 128000 / 44100, no padding.</summary>
    public const int FrameBytes = 417;
    /// <summary>Samples in one frame.</summary>
    public const int FrameSamples = 1152;

    /// <summary>
    /// About <paramref name="seconds"/> of silence, optionally after an ID3v2 tag. With
    /// <paramref name="noise"/> each granule carries random data through the big Huffman table, so
    /// the decoder does the work of real music (the benchmark), and it sounds like static.
    /// </summary>
    public static void Write(string path, float seconds, bool tag = false, bool noise = false)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds * 44100 / FrameSamples));
        using var f = File.Create(path);
        if (tag)
        {
            // "ID3", version 3.0, no flags, a 20-byte body of padding.
            f.Write([(byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 20]);
            f.Write(new byte[20]);
        }
        var frame = new byte[FrameBytes];
        frame[0] = 0xFF;
        frame[1] = 0xFB; // MPEG-1, layer III, no CRC
        frame[2] = 0x90; // 128 kbit/s, 44.1 kHz, no padding
        frame[3] = 0xC4; // mono, original
        var random = new Random(7);
        for (int i = 0; i < frames; i++)
        {
            if (noise) Noise(frame, random);
            f.Write(frame);
        }
    }

    static void Noise(byte[] frame, Random random)
    {
        random.NextBytes(frame.AsSpan(21));
        Array.Clear(frame, 4, 17);
        int bit = 9 + 5 + 4; // main_data_begin 0, private bits, scfsi
        void Put(int value, int bits)
        {
            for (int k = bits - 1; k >= 0; k--, bit++)
                if (((value >> k) & 1) != 0) frame[4 + (bit >> 3)] |= (byte)(0x80 >> (bit & 7));
        }
        for (int granule = 0; granule < 2; granule++)
        {
            Put(1500, 12);          // part2_3_length: both granules fit the frame's 3168 bits of data
            Put(200, 9);            // big_values
            Put(170, 8);            // global_gain
            Put(0, 4);              // scalefac_compress
            Put(0, 1);              // no window switching
            Put(15, 5); Put(15, 5); Put(15, 5); // table_select
            Put(7, 4); Put(3, 3);   // region counts
            Put(0, 1); Put(0, 1); Put(0, 1);
        }
    }
}
