using System.Globalization;
using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

/// <summary>
/// A writer (tests/Kalvora.StoreChild fill) whose files may not grow past a limit, the way a full
/// disk behaves: the store must say so on the very frame that fails, keep every change in memory,
/// and put all of it in the file once there is room again. The writer is then killed with SIGKILL
/// and the file must hold everything it acknowledged.
/// </summary>
public class SaveStoreDiskFullTests
{
    [Fact]
    public void A_full_disk_is_reported_at_once_and_loses_nothing_once_space_returns()
    {
        using var dir = new TempDir();
        int lastAck = 0, lastHeld = 0, holds = 0;
        using (var child = new StoreChild(dir.Path, "fill", "400000"))
        {
            child.WaitFor("limited");
            string? previous = null;
            // A write past the limit fails as a full disk, or (when not a byte fits) as a write error.
            string failed = child.WaitFor(l => l.StartsWith("state "), l => { if (!l.StartsWith("state ")) previous = l; });
            Assert.Contains(failed, new[] { "state DiskFull", "state NotWritable" });
            // The state turned on the frame whose write failed, right after the last one written.
            Assert.NotNull(previous);
            Assert.StartsWith("ack ", previous);
            lastAck = Number(previous!);
            Assert.Equal($"held {lastAck + 1}", child.WaitFor(l => l.StartsWith("held ")));
            child.WaitFor(l => l.StartsWith("held ") && ++holds >= 20);

            child.Send("space");
            child.WaitFor(l => l == "state Ok", l => { if (l.StartsWith("held ")) lastHeld = Number(l); });
            // A few frames more, then no clean-up at all.
            int acks = 0;
            child.WaitFor(l => l.StartsWith("ack ") && ++acks >= 5, l => { if (l.StartsWith("ack ")) lastAck = Number(l); });
            child.Kill();
            foreach (string l in child.Rest()) if (l.StartsWith("ack ")) lastAck = Number(l);
        }

        Assert.Equal("ok", SaveFiles.IntegrityCheck(dir.SaveFile));
        Log.Clear();
        using var s = SaveStore.Open(dir.Path);
        Assert.Empty(SaveFiles.Errors());
        Assert.Null(s.DamagedFilePath);
        int value = s.GetInt("counter");
        Assert.True(lastHeld > 0);
        Assert.InRange(value, Math.Max(lastAck, lastHeld + 1), lastAck + 1);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), s.GetString("counter_text"));
        Assert.Equal(value, s.GetFloat("counter_float"));
        Assert.Empty(SaveFiles.DamagedFiles(dir.Path));
    }

    static int Number(string line) => int.Parse(line[(line.IndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
}
