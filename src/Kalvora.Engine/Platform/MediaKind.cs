namespace Kalvora.Engine;

/// <summary>
/// What a file holds, told by its first bytes and never by its name: a picture (PNG, JPEG, BMP,
/// TGA, GIF) or MPEG audio. The file pickers list only the files whose bytes say the wanted kind.
/// </summary>
public enum MediaKind { Image, MpegAudio }

public static class MediaSniff
{
    /// <summary>How many of a file's first bytes <see cref="Matches"/> looks at.</summary>
    public const int HeadBytes = 32;

    /// <summary>The kind a picker's type filter names ("image/*", "image/png", "audio/mpeg", ...); null for one the game cannot open.</summary>
    public static MediaKind? FromMime(string? mime) => mime?.Trim().ToLowerInvariant() switch
    {
        "image/*" or "image/png" or "image/jpeg" or "image/bmp" or "image/gif" or "image/x-tga" or "image/tga" => MediaKind.Image,
        "audio/mpeg" or "audio/mp3" or "audio/mpeg3" => MediaKind.MpegAudio,
        _ => null,
    };

    public static bool Matches(ReadOnlySpan<byte> head, MediaKind kind) => kind switch
    {
        MediaKind.Image => ImageFormat(head) != null,
        _ => IsMpegAudioStart(head),
    };

    /// <summary>"png", "jpeg", "gif", "bmp" or "tga" for the bytes a picture starts with; null for anything else.</summary>
    public static string? ImageFormat(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return "png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return "jpeg";
        if (b.Length >= 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' && b[3] == '8' && (b[4] == '7' || b[4] == '9') && b[5] == 'a') return "gif";
        if (b.Length >= 18 && b[0] == 'B' && b[1] == 'M' && BitConverter.ToUInt32(b[14..18]) is 12 or 40 or 52 or 56 or 64 or 108 or 124) return "bmp";
        return IsTga(b) ? "tga" : null;
    }

    /// <summary>TGA has no signature; its 18-byte header has few legal values, which is what is checked.</summary>
    static bool IsTga(ReadOnlySpan<byte> b)
    {
        if (b.Length < 18) return false;
        byte mapType = b[1], type = b[2], depth = b[16], descriptor = b[17];
        if (mapType > 1 || type is not (1 or 2 or 3 or 9 or 10 or 11)) return false;
        if ((type is 1 or 9) != (mapType == 1)) return false;
        int mapDepth = b[7];
        if (mapType == 1 && mapDepth is not (15 or 16 or 24 or 32)) return false;
        if (mapType == 0 && (b[3] | b[4] | b[5] | b[6] | b[7]) != 0) return false;
        int width = b[12] | b[13] << 8, height = b[14] | b[15] << 8;
        if (width == 0 || height == 0) return false;
        if (depth is not (8 or 15 or 16 or 24 or 32)) return false;
        return (descriptor & 0xC0) == 0;
    }

    /// <summary>An ID3v2 tag or an MPEG audio frame header at the start.</summary>
    public static bool IsMpegAudioStart(ReadOnlySpan<byte> b) =>
        (b.Length >= 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3' && b[3] is >= 2 and <= 4) || MpegFrame.Length(b) > 0;
}

/// <summary>The size of an MPEG audio frame (layers I–III, MPEG 1, 2 and 2.5) from its 4-byte header.</summary>
public static class MpegFrame
{
    static readonly int[,] Kbps =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // MPEG 1, layer I
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },    // MPEG 1, layer II
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },     // MPEG 1, layer III
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },    // MPEG 2 and 2.5, layer I
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },         // MPEG 2 and 2.5, layers II and III
    };
    static readonly int[] Rates = { 44100, 48000, 32000 };

    /// <summary>The frame's length in bytes, header included; 0 when the bytes are not a frame header the decoders take (free bit rate included).</summary>
    public static int Length(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return 0;
        int version = (h[1] >> 3) & 3, layer = (h[1] >> 1) & 3;
        int rateIndex = h[2] >> 4, srIndex = (h[2] >> 2) & 3, padding = (h[2] >> 1) & 1;
        if (version == 1 || layer == 0 || rateIndex is 0 or 15 || srIndex == 3) return 0;
        // Emphasis 2 is reserved.
        if ((h[3] & 3) == 2) return 0;
        bool mpeg1 = version == 3;
        int table = mpeg1 ? 3 - layer : layer == 3 ? 3 : 4;
        int bitrate = Kbps[table, rateIndex] * 1000;
        int rate = Rates[srIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        if (layer == 3) return (12 * bitrate / rate + padding) * 4;
        int perFrame = layer == 1 && !mpeg1 ? 72 : 144;
        return perFrame * bitrate / rate + padding;
    }
}
