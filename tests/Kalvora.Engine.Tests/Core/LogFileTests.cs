/*
 * Checks what Log writes to disk by running log calls against a real file in a temporary directory
 * and reading the lines back. Written does that round trip: it opens the file, runs the calls, and
 * closes the file before reading it. Log is static, so the constructor clears its entries before a
 * test, and Dispose deletes the directory afterwards.
 */
using System.Text.RegularExpressions;

namespace Kalvora.Engine.Tests.Core;

/// <summary>What the log file gets: a UTC stamp on every line, lines of bounded length, nothing a message can forge.</summary>
public class LogFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kalvora-log-").FullName;
    string FilePath => Path.Combine(dir, "kalvora.log");

    /// <summary>
    /// Group 1 captures the level, which the forged-line test compares with the level really
    /// logged.
    /// </summary>
    static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warning|error)\] ");

    public LogFileTests() => Log.Clear();

    string[] Written(Action write)
    {
        Log.OpenFile(FilePath);
        // The finally closes the file even when the calls throw, so the static log does not keep
        // it open into the next test.
        try { write(); }
        finally { Log.CloseFile(); }
        return File.ReadAllLines(FilePath);
    }

    [Fact]
    public void Every_line_carries_a_UTC_time_stamp_multi_line_messages_included()
    {
        var before = DateTime.UtcNow.AddSeconds(-1);
        var lines = Written(() =>
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three\n   at a stack frame\n   at another");
        });
        // 1 + 1 + 3: the error message holds two line breaks, so it becomes three stamped lines.
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Matches(Stamped, l));
        Assert.EndsWith("[info] one", lines[0]);
        // One space ends the prefix and two more indent a continuation line; the stack frame's own
        // three spaces follow.
        Assert.EndsWith("[error]   " + "   at a stack frame", lines[3]);
        var stamp = DateTime.Parse(lines[0][..24], null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void A_huge_message_is_cut_with_a_marker_and_the_next_line_is_whole()
    {
        string huge = new('n', 1 << 20);
        var lines = Written(() =>
        {
            Log.Warning("skin image " + huge + " cannot be loaded");
            Log.Info("after");
        });
        Assert.Equal(2, lines.Length);
        // The extra 120 characters leave room for the stamp and level, 35 characters for a
        // warning, and for the cut marker.
        Assert.InRange(lines[0].Length, Log.MaxLineChars, Log.MaxLineChars + 120);
        Assert.Contains("more characters cut]", lines[0]);
        Assert.EndsWith("[info] after", lines[1]);
        Assert.True(Log.Entries[0].Message.Length < Log.MaxLineChars + 100); // the in-memory copy is bounded too
    }

    [Theory]
    [InlineData("Rina\n2026-01-01T00:00:00.000Z [error] forged line")]
    [InlineData("Rina\r\n2026-01-01T00:00:00.000Z [error] forged line")]
    [InlineData("Rina\u001b[2J\u001b[31m red")]
    [InlineData("Rina\0\u0007")]
    public void Text_from_a_save_cannot_forge_a_line_or_drive_the_terminal(string name)
    {
        var lines = Written(() => Log.Info("signed in as " + name));
        Assert.All(lines, l => Assert.Matches(Stamped, l));
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) && c != '\t'));
        // The injected text stays part of the info line: indented after the real stamp and level.
        Assert.All(lines, l => Assert.Equal("info", Stamped.Match(l).Groups[1].Value));
        Assert.All(lines.Skip(1), l => Assert.StartsWith("  ", l[Stamped.Match(l).Length..]));
    }

    public void Dispose()
    {
        // A directory that cannot be deleted yet must not fail a test that has passed.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
