namespace Kalvora.Engine;

/// <summary>
/// Walks an MPEG audio file frame by frame, reading only the headers, before a player opens it:
/// a file that is not MPEG audio, holds no frame or stops in the middle of one is refused with the
/// reason. Runs on a worker; only a regular file is opened.
/// </summary>
public static class MpegAudioFile
{
    /// <summary>Where the first frame has to be found after the tag.</summary>
    const int SearchBytes = 64 * 1024;
    /// <summary>Frames after which bytes that are no frame are taken for a trailing tag of some kind.</summary>
    const int FramesBeforeJunk = 8;

    /// <summary>Null when the file is MPEG audio that can be played to its end; else why not.</summary>
    public static string? Check(string path, out int frames)
    {
        frames = 0;
        try
        {
            if (RegularFile.Stat(path, out long size) != FileKind.Regular) return "not a file that can be read";
            if (size == 0) return "an empty file";
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            if (RegularFile.Stat(f.SafeFileHandle, out size) != FileKind.Regular) return "not a file that can be read";
            var h = new byte[10];
            long at = 0;
            if (ReadAt(f, 0, h) == 10 && h[0] == 'I' && h[1] == 'D' && h[2] == '3')
            {
                // The tag's size is four 7-bit bytes; a footer adds ten more.
                long tag = (h[6] & 0x7F) << 21 | (h[7] & 0x7F) << 14 | (h[8] & 0x7F) << 7 | (h[9] & 0x7F);
                at = 10 + tag + ((h[5] & 0x10) != 0 ? 10 : 0);
                if (at >= size) return "a tag and no sound after it";
            }
            long first = FindFirstFrame(f, at, size);
            if (first < 0) return "not MPEG audio";
            at = first;
            while (at < size)
            {
                int n = ReadAt(f, at, h.AsSpan(0, 4));
                int length = n == 4 ? MpegFrame.Length(h) : 0;
                if (length == 0)
                {
                    if (frames >= FramesBeforeJunk || TrailingTag(f, at, size)) break;
                    return $"not MPEG audio after {frames} frames";
                }
                if (at + length > size) return $"cut short: the last frame needs {at + length - size} more bytes";
                frames++;
                at += length;
            }
            return frames == 0 ? "not MPEG audio" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            return "it cannot be read: " + e.Message;
        }
    }

    /// <summary>The first offset from <paramref name="from"/> where two frames follow each other, or −1.</summary>
    static long FindFirstFrame(FileStream f, long from, long size)
    {
        var window = new byte[(int)Math.Min(SearchBytes + 4, size - from)];
        int got = ReadAt(f, from, window);
        var next = new byte[4];
        for (int i = 0; i + 4 <= got; i++)
        {
            int length = MpegFrame.Length(window.AsSpan(i));
            if (length == 0) continue;
            long following = from + i + length;
            // One frame alone ending at the end of the file counts; else the next must be a frame as well.
            if (following == size) return from + i;
            if (following < size && ReadAt(f, following, next) == 4 && MpegFrame.Length(next) > 0) return from + i;
        }
        return -1;
    }

    static bool TrailingTag(FileStream f, long at, long size)
    {
        var b = new byte[8];
        int n = ReadAt(f, at, b);
        if (n >= 3 && b[0] == 'T' && b[1] == 'A' && b[2] == 'G' && size - at == 128) return true;
        return n == 8 && (System.Text.Encoding.ASCII.GetString(b) is "APETAGEX" or "LYRICSBE" || (b[0] == 'I' && b[1] == 'D' && b[2] == '3'));
    }

    static int ReadAt(FileStream f, long at, Span<byte> into)
    {
        f.Position = at;
        int total = 0;
        while (total < into.Length)
        {
            int n = f.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
