/*
 * Drives the full game in a window to time region crossings and photo taking. Regions and Photos
 * both get a session, a store and a temporary folder from Start, step the game frame by frame and
 * give all three back to Stop in a finally block. Regions puts the truck at a border and compares
 * frame times on either side of the switch. Photos times the whole path from press to file, then
 * the saving of one captured frame alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvora.Desktop;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Raylib_cs;

namespace Kalvora.Bench;

/// <summary>
/// `regions N`: the game in a 1280x720 window, the owned truck on the coast road; it crosses the
/// border N times back and forth and prints the frame times before and after each crossing and the
/// resident memory after it. `photo N`: N photos at the highest settings, each from the press to the
/// file, and the encoding and writing of the frame alone.
/// </summary>
public static class RegionBench
{
    /// <summary>
    /// The game gets this step whatever a frame really took, so game time and the measured wall
    /// time can drift apart.
    /// </summary>
    const float Dt = 1f / 60f;
    const int Measured = 120;

    static (DesktopSession Session, SaveStore Store, string Dir) Start(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"kalvora-bench-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var store = SaveStore.Open(dir);
        store.SetString("nama", "Budi");
        store.SetInt("jumlahtruk", 1);
        store.SetInt("tutorial", 2);
        store.SetFloat("bensin", 80f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Kalvora " + name);
        Raylib.SetTargetFPS(0);
        var session = new DesktopSession(new GameServices { Store = store, ContentDir = ContentLoader.FindContentDir(), DataDir = dir, BlogUrl = "" },
            null, draw: true, sound: false, folders: new FixedFolders(dir, pictures: Path.Combine(dir, "Pictures")));
        // Waits up to 600 frames for the truck, then runs 60 more to let the scene settle. It
        // returns without a truck too, so callers must check for one where they need it.
        for (int i = 0; i < 600 && game_manager.GM?.OwnedKit == null; i++) session.Frame(Dt);
        for (int i = 0; i < 60; i++) session.Frame(Dt);
        return (session, store, dir);
    }

    /// <summary>
    /// The session goes first, while the store and the window it uses still exist; the folder goes
    /// last, once the store is closed.
    /// </summary>
    static void Stop(DesktopSession session, SaveStore store, string dir)
    {
        session.Dispose();
        store.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Median and 99th percentile of <paramref name="n"/> frames, in ms of wall time.</summary>
    static (double Median, double P99) Frames(DesktopSession session, int n)
    {
        var ms = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            session.Frame(Dt);
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Sorted before the percentiles are taken, as Photos does with its own lists.
        ms.Sort();
        return (FrameStats.Percentile(ms, 0.5), FrameStats.Percentile(ms, 0.99));
    }

    static double RssMb()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Needs at least one crossing, because the summary line reads the first and last memory
    /// values.
    /// </summary>
    public static int Regions(int crossings)
    {
        var (session, store, dir) = Start("regions");
        try
        {
            var gm = game_manager.GM!;
            // Throwing inside the try still runs Stop, so the window and the folder are cleaned
            // up.
            var kit = gm.OwnedKit ?? throw new InvalidOperationException("no truck was spawned");
            var borders = new[] { "border_ke_pesisir", "border_ke_kota" };
            var mbs = new List<double>();
            var inv = CultureInfo.InvariantCulture;
            for (int c = 0; c < crossings; c++)
            {
                // Even crossings use the first border and odd ones the second. Inactive objects
                // are searched too, and the border is looked up anew on each crossing.
                var border = session.Host.FindAll(g => g.Name == borders[c % 2], includeInactive: true).First();
                var before = Frames(session, Measured);
                var at = border.Transform.Position;
                // Onto the road just short of the line, then into the border volume.
                kit.Transform.SetPositionAndRotation(new Vector3(0, 1.6f, at.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, c % 2 == 0 ? 0 : MathF.PI));
                // Speed left from the previous crossing would otherwise carry the truck on from
                // its new place.
                if (kit.io_rb != null) kit.io_rb.Velocity = Vector3.Zero;
                // Hands the moved transform to the physics world before the next frame is stepped.
                Physics.SyncTransforms();
                long t = Stopwatch.GetTimestamp();
                int frozen = 0;
                // The switch counts as over when the settimescale object becomes active. After
                // 2000 frames the loop stops waiting, and the printed frame count then shows 2000.
                while (gm.settimescale?.ActiveSelf != true && frozen < 2000) { session.Frame(Dt); frozen++; }
                double freezeMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                // Runs before the second measurement, so those frames are taken after the game has
                // been resumed.
                RegionScreens.Resume(gm);
                var after = Frames(session, Measured);
                double mb = RssMb();
                mbs.Add(mb);
                Console.WriteLine(string.Format(inv, "crossing {0} ({1}): before median_ms={2:0.00} p99_ms={3:0.00}  after median_ms={4:0.00} p99_ms={5:0.00}  switch frames={6} ms={7:0}  rss_mb={8:0}",
                    c + 1, borders[c % 2], before.Median, before.P99, after.Median, after.P99, frozen, freezeMs, mb));
            }
            Console.WriteLine(string.Format(inv, "regions: crossings={0} rss_mb_first={1:0} rss_mb_last={2:0} rss_mb_max={3:0}", crossings, mbs[0], mbs[^1], mbs.Max()));
            return 0;
        }
        finally { Stop(session, store, dir); }
    }

    /// <summary>
    /// Needs at least one photo, since the summary reads the last write time and the last saved
    /// file.
    /// </summary>
    public static int Photos(int photos)
    {
        var (session, store, dir) = Start("photo");
        try
        {
            var gm = game_manager.GM!;
            var inv = CultureInfo.InvariantCulture;
            var press = new List<double>();
            var write = new List<double>();
            for (int i = 0; i < photos; i++)
            {
                // The whole photo: the press, the half-second waits of play, the frame, the file, the settings back.
                string? last = gm.Photo.LastSavedPath;
                // The end of a photo is seen by LastSavedPath changing from the value noted above.
                // After 30 s the wait ends, and the time so far goes into the list.
                long t = Stopwatch.GetTimestamp();
                gm.takeSS();
                while (gm.Photo.LastSavedPath == last && Stopwatch.GetElapsedTime(t).TotalSeconds < 30) session.Frame(Dt);
                press.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);

                // The frame at the highest settings alone: encoded and written.
                gm.pilih_grafik(2);
                gm.pilih_resolution(1);
                Kalvora.Engine.Rendering.Texture? frame = null;
                // The callback fills frame during a later session frame. That wait lies outside
                // the write timing, which starts once the picture is in hand.
                Application.Services.Capture.RequestFrame(p => frame = p);
                while (frame == null) session.Frame(Dt);
                bool done = false;
                long w = Stopwatch.GetTimestamp();
                Application.Services.Gallery.SaveImageToGallery(frame, "KALVORA", $"bench_{i}.jpg", (_, _) => done = true);
                // No game frames run here, so the gallery is pumped by hand, and frame time stays
                // out of the result. The sleep makes the reading coarse by about a millisecond or
                // more.
                while (!done && Stopwatch.GetElapsedTime(w).TotalSeconds < 30)
                {
                    Thread.Sleep(1);
                    Application.Services.Gallery.Pump();
                }
                write.Add(Stopwatch.GetElapsedTime(w).TotalMilliseconds);
                // Back to level 0, so the next press does not start from the settings used for the
                // write test.
                gm.pilih_grafik(0);
                gm.pilih_resolution(0);
            }
            press.Sort();
            write.Sort();
            // The size is that of the last photo taken through the press, not of a bench_ file.
            long bytes = new FileInfo(gm.Photo.LastSavedPath!).Length;
            Console.WriteLine(string.Format(inv, "photo: n={0} press_to_file_median_ms={1:0} write_median_ms={2:0} write_max_ms={3:0} jpeg_bytes={4}",
                photos, FrameStats.Percentile(press, 0.5), FrameStats.Percentile(write, 0.5), write[^1], bytes));
            return 0;
        }
        finally { Stop(session, store, dir); }
    }
}
