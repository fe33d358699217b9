using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Raylib = Raylib_cs.Raylib;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The real game in the test's window (1280 × 720 unless asked otherwise): the program's own session (host, frame
/// renderer, UI drawing) run frame by frame on a fixed step, fed by scripted keys, mouse and text.
/// <see cref="Shot"/> saves the frame it draws as a PNG in <see cref="ShotDir"/> and reads it back.
/// </summary>
public sealed class WindowGame : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const float Dt = 1f / 50f;

    static ContentDb? content;

    public DesktopSession Session { get; }
    public GameHost Host => Session.Host;
    public SaveStore Store { get; }
    public ScriptedInput Input { get; } = new();
    public string DataDir { get; }
    public string ShotDir { get; }
    /// <summary>The window's size now, in pixels.</summary>
    public int W { get; private set; } = Width;
    public int H { get; private set; } = Height;
    int shots;

    /// <param name="dataDir">Where the save goes; a new temp folder when null.</param>
    /// <param name="blogUrl">The decorations' page; by default a port on this machine nothing listens on.</param>
    /// <param name="folders">The user's folders (the photo album is in its pictures); the system's when null.</param>
    public WindowGame(Action<SaveStore>? seed = null, string? dataDir = null, int width = Width, int height = Height, string blogUrl = "http://127.0.0.1:9/",
        IUserFolders? folders = null)
    {
        W = width;
        H = height;
        DataDir = dataDir ?? KalvoraProcess.TempDir("play");
        // Pictures go beside the data folder, never onto the disk a test may fill.
        ShotDir = dataDir == null ? Path.Combine(DataDir, "shots") : KalvoraProcess.TempDir("play-shots");
        Directory.CreateDirectory(ShotDir);
        Store = SaveStore.Open(DataDir);
        seed?.Invoke(Store);
        Raylib.SetWindowSize(W, H);
        string dir = ContentLoader.FindContentDir();
        content ??= ContentLoader.Load(dir);
        Session = new DesktopSession(new GameServices { Store = Store, ContentDir = dir, DataDir = DataDir, Content = content, BlogUrl = blogUrl },
            Input, draw: true, sound: false, ExceptionPolicy.Rethrow, folders: folders);
    }

    /// <summary>
    /// A returning player's save: Budi, with one truck and the guide's first steps behind him.
    /// Money, a bed, the fuel and the help's first showing are set only when asked; <paramref name="more"/> adds the rest.
    /// </summary>
    public static Action<SaveStore> Owner(int? money = null, int bed = 0, float? fuel = null, bool helpSeen = false, int tutorial = 2,
        Action<SaveStore>? more = null) => s =>
    {
        s.SetString("nama", "Budi");
        if (money is { } m) s.SetInt("uang", m);
        s.SetInt("jumlahtruk", 1);
        if (bed > 0) s.SetInt("loadbak", bed);
        s.SetInt("tutorial", tutorial);
        if (fuel is { } f) s.SetFloat("bensin", f);
        if (helpSeen) s.SetInt("help_seen", 1);
        more?.Invoke(s);
    };

    /// <summary>Plays until the saved player is signed in with the truck at hand, then <paramref name="settle"/> seconds more.</summary>
    public void UntilSignedInWithTruck(float settle = 0.5f, string what = "signing in with the truck")
    {
        PlayUntil(() => game_manager.GM?.OwnedKit != null && Kalvora.Game.profile.akun._akun?.SignedIn == true, 5, what);
        Play(settle);
    }

    /// <summary>A returning player (<see cref="Owner"/>) signed in and sitting in the truck, the walker having walked to its door.</summary>
    public static WindowGame InTruck(int? money = null, int bed = 0, float? fuel = null, bool helpSeen = false, IUserFolders? folders = null,
        Action<SaveStore>? more = null)
    {
        var g = new WindowGame(Owner(money, bed, fuel, helpSeen, more: more), folders: folders);
        try
        {
            g.UntilSignedInWithTruck();
            g.GetIn();
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    /// <summary>Resizes the window and plays two frames, so the UI lays out for the new size.</summary>
    public void Resize(int width, int height)
    {
        W = width;
        H = height;
        Raylib.SetWindowSize(width, height);
        Frames(2);
        Assert.True(Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height,
            $"the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {width}x{height}");
    }

    /// <summary>The game's user folders (pictures, music) become the test's own; with <paramref name="music"/> the songs play through it.</summary>
    public void UseFolders(IUserFolders folders, IStreamedAudio? music = null)
    {
        var now = Host.PlatformServices;
        Host.PlatformServices = new PlatformServices { Capture = now.Capture, Music = music ?? now.Music, Folders = folders, Ads = now.Ads, Web = now.Web, Lobby = now.Lobby };
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Session.Frame(Dt);
    }

    public void Play(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Plays until the condition holds; fails with <paramref name="what"/> after <paramref name="seconds"/> of play.</summary>
    public void PlayUntil(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i * Dt > seconds) Assert.Fail($"{what}: not within {seconds} s of play");
            Session.Frame(Dt);
        }
    }

    /// <summary>
    /// How long a wait on work that runs on the wall clock (the network, a worker thread) may take:
    /// such a wait ends as soon as the thing is there, so this is only what a broken one costs.
    /// </summary>
    public const double RealTimeBudgetS = 30;

    /// <summary>
    /// Plays frames until the condition holds, for what runs on the wall clock and not on the game's:
    /// fails with <paramref name="what"/> after <see cref="RealTimeBudgetS"/> of real time, however many frames that is.
    /// </summary>
    public void PlayUntilReal(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > RealTimeBudgetS) Assert.Fail($"{what}: not within {RealTimeBudgetS} s");
            Session.Frame(Dt);
        }
    }

    public void Tap(Key key)
    {
        Input.Hold(key);
        Frames(1);
        Input.Release(key);
        Frames(1);
    }

    public void Type(string text)
    {
        Input.Type(text);
        Frames(1);
    }

    public GameObject Find(string name) =>
        Host.FindAll(g => g.Name == name, includeInactive: true).FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    /// <summary>The first active object of that name inside <paramref name="parent"/>'s tree.</summary>
    public GameObject FindIn(string parent, string name) =>
        Host.FindAll(g => g.Name == name && g.ActiveInHierarchy && IsUnder(g, parent)).FirstOrDefault()
        ?? throw new Xunit.Sdk.XunitException($"no active {name} under {parent}");

    static bool IsUnder(GameObject g, string parent)
    {
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.Name == parent) return true;
        return false;
    }

    /// <summary>A UI object's rectangle in window pixels, origin top-left, as the UI lays it out now.</summary>
    public PixelRect Rect(GameObject go)
    {
        var canvas = go.GetComponentInParent<Canvas>() ?? throw new Xunit.Sdk.XunitException($"{go.Name} is on no canvas");
        var r = go.GetComponent<RectTransform>()!.WorldRect;
        float s = canvas.ScaleFactor;
        return new PixelRect((int)MathF.Round(r.X * s), (int)MathF.Round(H - (r.Y + r.Height) * s), (int)(r.Width * s), (int)(r.Height * s));
    }

    public PixelRect Rect(string name) => Rect(Find(name));

    /// <summary>Moves the mouse to the middle of the object, presses and lets go of the left button, a frame each.</summary>
    public void Click(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, $"{go.Name} is not showing, so it cannot be clicked");
        var r = Rect(go);
        Input.MousePosition = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Frames(1);
        Input.HoldMouse(MouseButton.Left);
        Frames(1);
        Input.ReleaseMouse(MouseButton.Left);
        Frames(1);
    }

    public void Click(string name) => Click(Find(name));

    /// <summary>Degrees to turn right (negative: left) for <paramref name="t"/> to face <paramref name="target"/> on the ground.</summary>
    public static float AngleTo(Transform t, Vector3 target)
    {
        var f = t.Forward;
        var to = target - t.Position;
        return MathF.Atan2(f.Z * to.X - f.X * to.Z, f.X * to.X + f.Z * to.Z) * 180f / MathF.PI;
    }

    /// <summary>Puts the on-foot player at <paramref name="at"/> (standing), as if it had walked there.</summary>
    public void PutWalker(Vector3 at)
    {
        var walker = game_manager.GM!.fps_player!;
        walker.Transform.Position = at;
        if (walker.GetComponent<Kalvora.Engine.Physics.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        Kalvora.Engine.Physics.Physics.SyncTransforms();
        Frames(2);
    }

    /// <summary>Draws one more frame into the window, saves it as NN-<paramref name="step"/>.png and reads it back.</summary>
    public Png Shot(string step)
    {
        var path = Path.Combine(ShotDir, $"{++shots:00}-{step}.png");
        Assert.True(Session.FrameWithPicture(Dt, path), $"the picture of step '{step}' was not written to {path}");
        return Png.Read(path);
    }

    public void Dispose()
    {
        Session.Dispose();
        Store.Dispose();
        Time.TimeScale = 1;
        Kalvora.Engine.Audio.AudioListener.Volume = 1;
        Raylib.SetWindowSize(64, 64);
    }
}

public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Area => Math.Max(0, Width) * Math.Max(0, Height);
    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}
