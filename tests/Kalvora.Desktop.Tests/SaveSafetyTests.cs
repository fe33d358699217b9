/*
 * Runs the built program as a child process on prepared data folders and judges it by its exit
 * code, its output and the files it leaves. Each test takes a new folder from
 * KalvoraProcess.TempDir, so no state passes between them. Headless runs get no display, while
 * windowed ones take theirs from the fixture and are checked through a screenshot. Exec and Scalar
 * write and read the save with plain SQL, which allows rows to be planted and inspected without
 * going through SaveStore.
 */
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Kalvora.Desktop.Tests;

/// <summary>The real program against what can go wrong with its data folder: a second copy, a save it cannot fully read.</summary>
[Collection("window")]
public sealed class SaveSafetyTests
{
    readonly XvfbServer x;

    public SaveSafetyTests(XvfbServer x) => this.x = x;

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_touches_nothing_and_exits_2()
    {
        var dir = KalvoraProcess.TempDir("twice");
        var shot = Path.Combine(dir, "second.png");
        string log = Path.Combine(dir, "kalvora.log");
        // The first copy has to stay alive for the whole block, as the later runs must meet a
        // living owner of the folder. Waiting for its first frame comes before the log and the
        // save are measured.
        using (var first = KalvoraProcess.StartUntil(null, "first frame", "--headless", "--data-dir", dir))
        {
            long logBefore = new FileInfo(log).Length;
            byte[] saveBefore = File.ReadAllBytes(Path.Combine(dir, SaveStore.FileName));

            var headless = KalvoraProcess.Run(display: null, "--headless", "--frames", "5", "--data-dir", dir);
            Assert.True(headless.ExitCode == 2, $"exit {headless.ExitCode}\n{headless.Output}");
            Assert.Contains("already running with the data folder " + dir, headless.Stderr);
            Assert.DoesNotContain("[info]", headless.Output); // it started nothing: no store, no log

            var window = KalvoraProcess.Run(x.Require(), "--frames", "5", "--screenshot", shot, "--data-dir", dir);
            Assert.True(window.ExitCode == 2, $"exit {window.ExitCode}\n{window.Output}");
            Assert.Contains("already running with the data folder " + dir, window.Stderr);
            var png = Png.Read(shot); // the message in its own small window
            // A blank window would give a single colour; drawn text with smoothed edges gives
            // many.
            Assert.True(png.Histogram().Count > 8, "the message window looks blank");

            Assert.Single(File.ReadAllLines(log), l => l.Contains("Kalvora starting"));
            // The first copy is still running and may add lines, so the log is allowed to grow but
            // not to shrink. The single start line checked above is what shows that neither
            // refused copy logged a start.
            Assert.True(new FileInfo(log).Length >= logBefore);
            Assert.Equal(saveBefore.Length, File.ReadAllBytes(Path.Combine(dir, SaveStore.FileName)).Length);

            first.Kill(); // SIGKILL: the OS drops the lock with the process
            // Kill only requests the end. The next run must get exit code 0, so the owner has to
            // be gone before it starts.
            first.WaitForExit();
        }
        var after = KalvoraProcess.Run(display: null, "--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(after.ExitCode == 0, $"exit {after.ExitCode}\n{after.Output}");
    }

    [Fact]
    public void A_save_with_rows_it_cannot_read_and_values_that_do_not_fit_starts_every_time_and_keeps_them()
    {
        var dir = KalvoraProcess.TempDir("badrows");
        string save = Path.Combine(dir, SaveStore.FileName);
        // SQLite accepts NULL in a TEXT primary key, which makes the first row possible. Then come
        // a key without a type or value, a good text, a text under a key that elsewhere holds a
        // number, and an int that the program reports as unfit.
        Exec(save, "CREATE TABLE kv (key TEXT PRIMARY KEY, type INTEGER, num INTEGER, text TEXT); PRAGMA user_version=1;"
            + "INSERT INTO kv VALUES (NULL, NULL, NULL, NULL);"
            + "INSERT INTO kv VALUES ('head', NULL, NULL, NULL);"
            + "INSERT INTO kv VALUES ('nama', 2, NULL, 'Budi');"
            + "INSERT INTO kv VALUES ('uang', 2, NULL, 'lots');"
            + "INSERT INTO kv VALUES ('grafik', 0, 9, NULL);");

        // The second run shows that the first left the rows in place: it must print the same four
        // messages again.
        for (int run = 0; run < 2; run++)
        {
            var r = KalvoraProcess.Run(display: null, "--headless", "--frames", "60", "--data-dir", dir);
            Assert.True(r.ExitCode == 0, $"run {run}: exit {r.ExitCode}\n{r.Output}");
            Assert.Contains("a row without a usable key", r.Stdout);
            Assert.Contains("Save key \"head\" holds a value this version cannot read", r.Stdout);
            Assert.Contains("Save key \"uang\" holds text 'lots'", r.Stdout);
            Assert.Contains("Save key \"grafik\" holds int 9", r.Stdout);
            Assert.Empty(Directory.GetFiles(dir, "save.db.damaged-*"));
        }
        // SQLite integers come back as long, so the expected numbers are written as 1L and 9L; a
        // boxed int would not equal them.
        Assert.Equal(1L, Scalar(save, "SELECT count(*) FROM kv WHERE key IS NULL"));
        Assert.Equal("lots", Scalar(save, "SELECT text FROM kv WHERE key = 'uang'"));
        Assert.Equal(9L, Scalar(save, "SELECT num FROM kv WHERE key = 'grafik'"));
    }

    [Fact]
    public void A_ten_megabyte_name_is_drawn_cut_and_the_window_runs_on()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("hugename");
        var shot = Path.Combine(dir, "hud.png");
        using (var s = SaveStore.Open(dir))
        {
            // 10 << 20 is 10 × 1,048,576 = 10,485,760, the count expected in the message below.
            s.SetString("nama", new string('N', 10 << 20));
            s.SetInt("uang", 5000);
        }

        var r = KalvoraProcess.Run(display, "--frames", "90", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}");
        Assert.Contains("Save key \"nama\" holds a text of 10485760 characters", r.Stdout);
        Assert.True(Png.Read(shot).Histogram().Count > 40, "the frame looks blank");
        // The message about the name must give its length and not its text, or one log line would
        // run to megabytes.
        Assert.All(File.ReadAllLines(Path.Combine(dir, "kalvora.log")), l => Assert.True(l.Length < 5000, "a log line of " + l.Length));
        using var again = SaveStore.Open(dir);
        Assert.Equal(10 << 20, again.GetString("nama").Length); // the stored name is kept whole
    }

    /// <summary>
    /// Creates the file if it is missing and runs all statements of the batch. Pooling is off
    /// because a pooled connection would keep the file open after Dispose, while the program is
    /// about to use it.
    /// </summary>
    static void Exec(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row: null when no row matches, DBNull when the stored
    /// value is NULL.
    /// </summary>
    static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
