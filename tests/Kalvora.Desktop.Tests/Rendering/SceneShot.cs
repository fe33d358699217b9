using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;
using EColor = Kalvora.Engine.Rendering.Color;
using EMesh = Kalvora.Engine.Rendering.Mesh;
using EMaterial = Kalvora.Engine.Rendering.Material;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>A small scene on a test host, drawn by the real scene renderer into a target whose pixels the test reads.</summary>
public sealed class SceneShot : IDisposable
{
    public const int Size = 96;

    public GameHost Host { get; }
    public Camera Camera { get; }
    public Light Sun { get; }
    readonly SceneRenderer renderer = new(null);
    readonly RenderTexture2D target = Raylib.LoadRenderTexture(Size, Size);
    Raylib_cs.Color[] pixels = Array.Empty<Raylib_cs.Color>();

    public SceneShot()
    {
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.RegisterScene("shot", _ => { });
        Host.LoadSceneNow("shot");
        // Black sky and no fog, so whatever is not black was drawn.
        RenderSettings.SkyTop = RenderSettings.SkyHorizon = EColor.Black;
        RenderSettings.Fog = false;
        RenderSettings.Ambient = new EColor(0.3f, 0.3f, 0.3f);
        var cam = new GameObject("camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 60;
        var sun = new GameObject("sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -0.5f, 1), Vector3.UnitY);
        Sun = sun.AddComponent<Light>();
    }

    public static EMesh Box()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<int>();
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(d, u);
            int b = v.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((d + u * a + w * c) * 0.5f);
                n.Add(d);
            }
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new EMesh { Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }

    public MeshRenderer Add(string name, EMesh? mesh, EMaterial? material, Vector3 position, Vector3? scale = null, int layer = 0)
    {
        Host.MakeCurrent(); // new objects go to the current host's scene
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public SceneRenderer Renderer => renderer;
    /// <summary>Draws the texture cameras knowing the frame's size, as the window does: only pictures that show, at the size they show.</summary>
    public bool SizedTargets { get; set; }

    /// <summary>One frame of the host, drawn; afterwards <see cref="At"/> reads the picture.</summary>
    public SceneShot Draw()
    {
        Host.Step(1f / 60f);
        // Cameras that draw into textures go first, as in the window's frame.
        if (SizedTargets) renderer.DrawTargets(Host, Size, Size, Size, Size);
        else renderer.DrawTargets(Host);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        renderer.Draw(Host, Size, Size);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image); // targets are stored bottom-up
        pixels = new Raylib_cs.Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        return this;
    }

    /// <summary>The pixel at fractions of the picture, from the top-left.</summary>
    public Raylib_cs.Color At(float fx, float fy) => pixels[(int)(fy * (Size - 1)) * Size + (int)(fx * (Size - 1))];

    public IEnumerable<(int x, int y, Raylib_cs.Color c)> Pixels()
    {
        for (int i = 0; i < pixels.Length; i++) yield return (i % Size, i / Size, pixels[i]);
    }

    public int Count(Func<Raylib_cs.Color, bool> match) => pixels.Count(match);

    public static bool Black(Raylib_cs.Color c) => c.R < 8 && c.G < 8 && c.B < 8;
    public static bool Reddish(Raylib_cs.Color c) => c.R > 60 && c.R > c.G * 2 && c.R > c.B * 2;
    public static bool Bluish(Raylib_cs.Color c) => c.B > 60 && c.B > c.R * 2 && c.B > c.G * 2;

    public void Dispose()
    {
        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        Host.Dispose();
        RenderSettings.Reset();
    }
}
