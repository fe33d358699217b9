/*
 * Tests two checks that go by a file's content and not by its name. Picture heads are fed to
 * MediaSniff as byte arrays, where null means no known format. For MPEG audio, MpegFrame.Length is
 * tested on single headers first, then MpegAudioFile.Check on whole files that the Songs rows
 * write into a temporary folder. That folder is made and deleted around each test.
 */
using Kalvora.Engine;
using Kalvora.Tests.Shared;

namespace Kalvora.Engine.Tests.PlatformServices;

/// <summary>Files told apart by their bytes (the pickers' type filters), and MPEG audio walked frame by frame before it plays.</summary>
public sealed class MediaSniffTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kalvora-sniff-" + Guid.NewGuid().ToString("N"));

    public MediaSniffTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds just the 18-byte header, with no pixels after it. Offsets 12 and 14 hold the low
    /// bytes of width and height, so the picture claims to be 4 × 2; the arguments vary the fields
    /// that decide whether the header is believable.
    /// </summary>
    static byte[] Tga(byte type, byte depth, byte mapType = 0, byte mapDepth = 0)
    {
        var b = new byte[18];
        b[1] = mapType; b[2] = type; b[7] = mapDepth;
        b[12] = 4; b[14] = 2; b[16] = depth;
        return b;
    }

    /// <summary>
    /// Each row is a label, the first bytes and the expected format. The null rows are near misses,
    /// such as a bitmap header size of 41 where the good row has 40, or a signature cut short.
    /// </summary>
    public static TheoryData<string, byte[], string?> Heads => new()
    {
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0], "png" },
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE1], "jpeg" },
        { "gif 89a", "GIF89a\x01\0"u8.ToArray(), "gif" },
        { "gif 87a", "GIF87a\x01\0"u8.ToArray(), "gif" },
        { "bmp", [(byte)'B', (byte)'M', 0, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0], "bmp" },
        { "bmp with a header size no bitmap has", [(byte)'B', (byte)'M', 0, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 41, 0, 0, 0], null },
        { "tga true colour", Tga(2, 24), "tga" },
        { "tga run-length grey", Tga(11, 8), "tga" },
        { "tga colour-mapped", Tga(1, 8, mapType: 1, mapDepth: 24), "tga" },
        { "tga with an odd depth", Tga(2, 23), null },
        { "tga colour-mapped with no map", Tga(1, 8), null },
        { "text", "hello, this is not a picture"u8.ToArray(), null },
        { "png cut in its signature", [0x89, 0x50, 0x4E], null },
        { "empty", [], null },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void A_picture_is_told_by_its_first_bytes(string what, byte[] head, string? format)
    {
        // Compared inside Assert.True so that a failure prints the row's label.
        Assert.True(format == MediaSniff.ImageFormat(head), what);
        // Matches has to agree with ImageFormat: a head counts as an image exactly when a format
        // was named.
        Assert.Equal(format != null, MediaSniff.Matches(head, MediaKind.Image));
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0xC4 }, 417)]  // MPEG 1 layer III, 128 kbit/s, 44.1 kHz
    [InlineData(new byte[] { 0xFF, 0xFB, 0x92, 0xC4 }, 418)]  // the same with the padding byte
    [InlineData(new byte[] { 0xFF, 0xF3, 0x84, 0xC4 }, 192)]  // MPEG 2 layer III, 64 kbit/s, 24 kHz
    [InlineData(new byte[] { 0xFF, 0xFD, 0x80, 0xC4 }, 417)]  // MPEG 1 layer II, 128 kbit/s, 44.1 kHz
    [InlineData(new byte[] { 0xFF, 0xFD, 0x90, 0xC4 }, 522)]  // MPEG 1 layer II, index 9: 160 kbit/s in that layer's table
    [InlineData(new byte[] { 0xFF, 0xFF, 0x40, 0xC4 }, 136)]  // MPEG 1 layer I, 128 kbit/s, 44.1 kHz: 34 slots of 4 bytes
    [InlineData(new byte[] { 0xFF, 0xFB, 0x00, 0xC4 }, 0)]    // free bit rate
    [InlineData(new byte[] { 0xFF, 0xFB, 0xF0, 0xC4 }, 0)]    // bit rate index 15
    [InlineData(new byte[] { 0xFF, 0xFB, 0x9C, 0xC4 }, 0)]    // reserved sample rate
    [InlineData(new byte[] { 0xFF, 0xEB, 0x90, 0xC4 }, 0)]    // reserved version
    [InlineData(new byte[] { 0xFF, 0xF9, 0x90, 0xC4 }, 0)]    // reserved layer
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0xC6 }, 0)]    // reserved emphasis
    [InlineData(new byte[] { 0xFE, 0xFB, 0x90, 0xC4 }, 0)]    // no sync
    public void An_mpeg_frame_header_gives_the_frames_length(byte[] header, int length) =>
        Assert.Equal(length, MpegFrame.Length(header));

    /// <summary>
    /// Each row is a label, an action that writes the file, and whether it should play. Cutting 10
    /// bytes leaves the last frame incomplete. The ID3v1 tag is 3 + 125 = 128 bytes and may follow
    /// the frames, whereas other trailing bytes may not.
    /// </summary>
    public static TheoryData<string, Action<string>, bool> Songs => new()
    {
        { "frames", p => TestMp3.Write(p, 1f), true },
        { "a tag, then frames", p => TestMp3.Write(p, 1f, tag: true), true },
        { "frames and a trailing ID3v1 tag", p => { TestMp3.Write(p, 1f); File.AppendAllText(p, "TAG" + new string(' ', 125)); }, true },
        { "one frame", p => TestMp3.Write(p, 0.01f), true },
        { "cut in a frame", p => { TestMp3.Write(p, 1f); using var f = File.OpenWrite(p); f.SetLength(f.Length - 10); }, false },
        { "two frames, then noise", p => { TestMp3.Write(p, 0.04f); File.AppendAllText(p, new string('z', 900)); }, false },
        { "text", p => File.WriteAllText(p, "not a song"), false },
        { "empty", p => File.WriteAllBytes(p, []), false },
        { "a tag alone", p => File.WriteAllBytes(p, [(byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 2, 0, 0]), false },
        { "a tag claiming more than the file", p => File.WriteAllBytes(p, [(byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F, 0xFF, 0xFB]), false },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void An_mpeg_file_plays_only_when_its_frames_run_to_its_end(string what, Action<string> make, bool playable)
    {
        // The name has no extension, so only the content can decide.
        string path = Path.Combine(dir, "song");
        make(path);
        string? problem = MpegAudioFile.Check(path, out int frames);
        // Check returns null for a playable file and otherwise the reason, which goes into the
        // failure message with the number of frames walked.
        Assert.True(playable == (problem == null), $"{what}: {problem ?? "playable"} after {frames} frames");
        if (playable) Assert.True(frames >= 1);
    }

    /// <summary>
    /// /dev/zero can be read without end on Linux, so Check has to refuse it and not walk it to its
    /// end. The folder and the missing path must likewise come back as a problem and not as an
    /// exception.
    /// </summary>
    [Fact]
    public void A_folder_or_a_device_is_no_song() =>
        Assert.All(new[] { dir, "/dev/zero", Path.Combine(dir, "missing") }, p => Assert.NotNull(MpegAudioFile.Check(p, out _)));
}
