using System.Diagnostics;
using System.Runtime.InteropServices;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.scenes;
using Kalvora.Game.world.Driving;
using Raylib_cs;

namespace Kalvora.Desktop;

/// <summary>One run of the game: data folder, log, store, host, window, the frame loop, and a clean exit.</summary>
public sealed class DesktopRun
{
    const float HeadlessStep = 1f / 60f;

    readonly CommandLine options;
    // The run's log, platform and quit request, made before the host so the first lines reach the
    // log file too; the host is built on it.
    readonly HostContext context = new();
    string? benchTempDir;
    FirstStartTuning? tuning;
    DataFolderLock? folderLock;
    LiteNetLobbyNetwork? lobby;
    /// <summary>The page address when --blog-url is not given; the tests point it at the machine itself.</summary>
    public const string BlogUrlVariable = "KALVORA_BLOG_URL";

    public DesktopRun(CommandLine options) => this.options = options;

    /// <summary>Exit code of a second copy started on a data folder that is in use.</summary>
    public const int FolderInUseExitCode = 2;

    public int Run()
    {
        // What is logged before the host exists (the store's open) and after it has gone reaches the run's log.
        using var ambient = context.Enter();
        string dataDir = ChooseDataDir();
        // One copy per data folder: a second one would overwrite the first one's progress and log.
        folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock == null)
        {
            string message = DataFolderLock.InUseMessage(dataDir);
            Console.Error.WriteLine($"Kalvora: {message}");
            if (!options.Headless) AlreadyRunningWindow.Show(message, options);
            return FolderInUseExitCode;
        }
        var log = context.Log;
        log.EchoToConsole = true;
        var logFile = Path.Combine(dataDir, "kalvora.log");
        KeepLogSmall(logFile);
        log.OpenFile(logFile);
        log.Info($"Kalvora starting; data folder {dataDir}");

        SaveStore? store = null;
        Task<SaveStore>? opening = null;
        DesktopSession? session = null;
        bool window = false;
        try
        {
            // The content and the map's meshes are read on a worker while the store and the window open.
            string contentDir = ContentLoader.FindContentDir();
            var reading = Task.Run(() => ReadContent(contentDir));
            if (!options.Headless) UIFonts.Prepare();
            // Benchmarks play a seeded player on a store of their own, never the player's save.
            string storeDir = options.BenchSeconds != null ? MakeBenchStoreDir() : dataDir;
            // The save opens on a worker while the window opens: both take a good part of the start.
            opening = Task.Run(() => { using (StartupTimeline.Phase("save store")) return SaveStore.Open(storeDir); });
            if (!options.Headless)
                using (StartupTimeline.Phase("window")) window = OpenWindow();
            using (StartupTimeline.Phase("waiting for the save store")) store = opening.GetAwaiter().GetResult();
            // The player's save gets a last backup at quit; a benchmark's throw-away store does not.
            store.BackupOnClose = options.BenchSeconds == null;
            if (store.UserMessage is { } message) log.Warning(message);
            if (options.BenchSeconds != null) BenchDrive.Seed(store);
            if (options.Graphics is { } level) Kalvora.Game.core.SaveKeys.grafik.Write(store, level);
            if (options.RenderScale is { } scale) Kalvora.Game.core.SaveKeys.reso.Write(store, scale == 100 ? 1 : 0);
            if (options.Shadows is { } shadows) Kalvora.Game.core.SaveKeys.shadows.Write(store, shadows ? 1 : 0);

            // Ctrl+C or a session logout ends the run the way the close button does: saved.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
            context.App.Platform = new DesktopPlatform();
            // A benchmark measures the game alone; it never serves or joins a lobby.
            if (options.BenchSeconds == null) context.Services.Set<ILobbyNetwork>(lobby = new LiteNetLobbyNetwork(options.Lobby));

            // Benchmarks measure what a frame costs, so they run uncapped; a size given on the command line stays.
            var display = window ? new RaylibDisplay(60) { KeepSize = options.SizeGiven || options.BenchSeconds != null } : null;
            if (options.BenchSeconds != null) display?.Uncap(true);
            // Read before the game starts: its start-up writes every setting it applies.
            if (display != null && options.BenchSeconds == null) tuning = FirstStartTuning.ForFirstStart(store, fps => display.Uncap(fps == 0));
            // The content is waited for once the renderer and the sound are up, when the game boots; a
            // content file that cannot be read stops the run with its own message, as it would on the main thread.
            session = new DesktopSession(new GameServices
            {
                Store = store, ContentDir = contentDir, DataDir = storeDir, StartHour = options.Hour, Dev = options.Dev, ContentReading = reading,
                BlogUrl = options.BlogUrl ?? Environment.GetEnvironmentVariable(BlogUrlVariable),
            },
                options.Headless ? null : new RaylibInput(), draw: window, sound: window, context: context, display: display);

            int code = Loop(session);
            log.Info("Kalvora closing");
            return code;
        }
        catch (Exception ex)
        {
            log.Error($"Kalvora stopped on an error: {ex}");
            try { store?.Flush(); }
            catch (Exception flushEx) { log.Error($"saving at the stop failed: {flushEx.Message}"); }
            Console.Error.WriteLine($"Kalvora stopped because of an error: {ex.Message}");
            Console.Error.WriteLine($"Details are in {Path.Combine(dataDir, "kalvora.log")}");
            return 1;
        }
        finally
        {
            // A run stopped while the save was opening still closes it.
            store ??= Opened(opening);
            Shutdown(session, store, window);
        }
    }

    static SaveStore? Opened(Task<SaveStore>? opening)
    {
        try { return opening?.GetAwaiter().GetResult(); }
        catch (Exception) { return null; } // its failure is the one the run has logged
    }

    ContentDb ReadContent(string contentDir)
    {
        ContentDb content;
        using (StartupTimeline.Phase("content")) content = ContentLoader.Load(contentDir);
        if (options.Cars is { } cars) content = content with { Traffic = content.Traffic.WithCars(cars, content.Map(content.Traffic.Map)) };
        // Made meshes are kept in the data folder's cache, the player's one during a benchmark too: it
        // is no progress of theirs, and a benchmark then measures the start a player has.
        Map1Geometry.Prewarm(content.Map1, Path.Combine(options.DataDir is { } dir ? Path.GetFullPath(dir) : SaveStore.DefaultDataDir(), "cache"));
        return content;
    }

    // Runs on the runtime's signal thread, so it reaches the run's context directly.
    void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        context.Log.Info($"{signal.Signal} received");
        context.App.Quit();
    }

    /// <summary>The log is appended to run after run; past a few megabytes the old part moves to kalvora.log.old.</summary>
    static void KeepLogSmall(string logFile)
    {
        const long MaxBytes = 4 << 20;
        try
        {
            if (File.Exists(logFile) && new FileInfo(logFile).Length > MaxBytes) File.Move(logFile, logFile + ".old", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    string ChooseDataDir()
    {
        string dir;
        if (options.DataDir != null) dir = options.DataDir;
        else if (options.BenchSeconds != null) dir = MakeBenchStoreDir();
        else dir = SaveStore.DefaultDataDir();
        dir = Path.GetFullPath(dir);
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the store reports it and runs in memory */ }
        return dir;
    }

    /// <summary>A fresh folder for the benchmark's store, removed at the end, so every run measures the same start.</summary>
    string MakeBenchStoreDir()
    {
        benchTempDir ??= Path.Combine(Path.GetTempPath(), "kalvora-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try { Directory.CreateDirectory(benchTempDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return benchTempDir;
    }

    bool OpenWindow()
    {
        // No MSAA: on a software renderer it costs 3–20 ms a frame.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        int w = options.BenchSeconds != null ? 1280 : options.Width, h = options.BenchSeconds != null ? 720 : options.Height;
        Raylib.InitWindow(w, h, "Kalvora");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3?)");
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause menu
        return true;
    }

    int Loop(DesktopSession session)
    {
        var host = session.Host;
        var renderer = session.Renderer;
        bool headless = renderer == null;
        var bench = options.BenchSeconds is { } seconds ? new BenchRun(seconds) : null;
        if (bench != null) bench.Drive.LampsOn = options.Hour is < 6f or >= 18f;
        if (bench != null) bench.ShadowsInTurn = options.BenchShadows;
        if (bench != null && options.BenchTerrain) bench.Terrain = new Kalvora.Game.world.Driving.BenchTerrainEdit();
        var clock = Stopwatch.StartNew();
        bool loaded = false;
        host.SceneLoaded += _ => loaded = true;
        var pace = new FramePace(clock.Elapsed.TotalSeconds);

        while (true)
        {
            if (!headless && Raylib.WindowShouldClose()) { Log.Info("window closed"); break; }
            if (context.App.QuitRequested) break;
            if (options.Frames is { } n && session.Frames >= n) break;
            double now = clock.Elapsed.TotalSeconds;
            if (bench != null && bench.Done(now)) break;

            // Headless play advances a fixed step; the window and the benchmarks follow the real clock.
            float played = pace.Begin(now);
            float dt = headless && bench == null ? HeadlessStep : played;
            if (renderer != null && options.Screenshot != null && options.Frames is { } total && session.Frames == total - 1)
                renderer.CapturePath = options.Screenshot;
            bench?.BeforeFrame(host, dt);
            using (StartupTimeline.Recording ? StartupTimeline.Phase($"frame {session.Frames + 1}") : default)
                session.Frame(dt);
            tuning?.AfterFrame(dt);
            double end = clock.Elapsed.TotalSeconds;
            if (StartupTimeline.Recording && (session.DrewGeometry || session.Frames >= 300))
            {
                Log.Info(StartupTimeline.Finish(session.DrewGeometry ? "the map shown" : "no map drawn yet") ?? "");
                afterStart = new List<double>(AfterStartFrames);
            }
            else if (afterStart is { } times)
            {
                // What the first frames of play cost (the first physics steps build the ground's solver).
                times.Add((end - now) * 1000);
                if (times.Count == AfterStartFrames)
                {
                    Log.Info("start-up: the next frames took " + string.Join(", ", times.Select(t => t.ToString("0", System.Globalization.CultureInfo.InvariantCulture))) + " ms");
                    afterStart = null;
                }
            }
            pace.End(end, loaded);
            loaded = false;
            if (session.Frames == 1) Log.Info($"first frame {FrameStats.SinceProcessStart():0} ms after start");
            bench?.FrameDone(session.Frames, session.DrewGeometry, now, end);
            if (renderer != null) bench?.TargetsDrawn(renderer.Scene.TargetsDrawn, renderer.Scene.TargetsMs);
            if (renderer != null) bench?.ShadowsDrawn(renderer.Scene.Shadows);
            // A headless benchmark keeps the window's 60 Hz pace, so each frame carries one frame of play.
            if (headless && bench != null) WaitUntil(clock, now + HeadlessStep);
        }

        if (bench != null)
        {
            Log.Info(bench.DriveLine());
            Log.Info(bench.TrafficLine());
            var phases = bench.PhasesLine();
            Console.WriteLine(phases);
            Log.Info(phases);
            // Before the figures: the run ends with their line.
            if (renderer != null)
            {
                Console.WriteLine(bench.TargetsLine());
                Log.Info(bench.TargetsLine());
                Console.WriteLine(bench.ShadowsLine());
                Log.Info(bench.ShadowsLine());
                if (bench.ShadowsInTurn)
                {
                    Console.WriteLine(bench.ShadowsInTurnLine());
                    Log.Info(bench.ShadowsInTurnLine());
                }
            }
            var line = bench.Line();
            Console.WriteLine(line);
            Log.Info(line);
        }
        if (options.Screenshot != null && renderer?.CaptureWritten != true)
        {
            Console.Error.WriteLine($"Kalvora: the screenshot could not be written to {options.Screenshot}");
            return 1;
        }
        return 0;
    }

    const int AfterStartFrames = 5;
    List<double>? afterStart;

    static void WaitUntil(Stopwatch clock, double at)
    {
        double left = at - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        while (clock.Elapsed.TotalSeconds < at) Thread.SpinWait(50);
    }

    void Shutdown(DesktopSession? session, SaveStore? store, bool window)
    {
        session?.Dispose();
        try { lobby?.Dispose(); }
        catch (Exception ex) { Log.Error($"closing the lobby failed: {ex.Message}"); }
        lobby = null;
        context.Services.Set<ILobbyNetwork>(null);
        try { store?.Dispose(); }
        catch (Exception ex) { context.Log.Error($"closing the save store failed: {ex.Message}"); }
        if (window) Raylib.CloseWindow();
        context.Log.CloseFile();
        // Last of all: the store and the log are closed, so a next copy may start.
        folderLock?.Dispose();
        if (benchTempDir != null)
        {
            try { Directory.Delete(benchTempDir, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
