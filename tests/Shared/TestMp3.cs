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

    /// <summary>About <paramref name="seconds"/> of silence, optionally after an ID3v2 tag.</summary>
    public static void Write(string path, float seconds, bool tag = false)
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
        for (int i = 0; i < frames; i++) f.Write(frame);
    }
}
