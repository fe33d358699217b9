using System.Numerics;

namespace Kalvora.Engine.Rendering;

public enum AntiAliasing { Off, Fxaa }

/// <summary>A view of the scene. Cameras draw in increasing depth; each draws only the layers in its culling mask.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public int CullingMask { get; set; } = LayerMask.Everything;
    public float Depth { get; set; }
    /// <summary>Normalised viewport (x, y, width, height) with the origin at the bottom-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    public bool ClearToSky { get; set; } = true;
    public AntiAliasing AntiAliasing { get; set; }
    /// <summary>Cameras that draw into a texture instead of the screen (mirror views).</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>Times <see cref="Render"/> was called.</summary>
    public int RenderRequests { get; private set; }
    bool renderPending;

    /// <summary>
    /// Draws this camera into its <see cref="TargetTexture"/> once, in the next frame drawn, even while
    /// the camera is disabled (a disabled camera with a target draws only when asked).
    /// </summary>
    public void Render()
    {
        RenderRequests++;
        renderPending = true;
    }

    /// <summary>For the renderer: true once per <see cref="Render"/> call (and every frame for an enabled camera with a target).</summary>
    public bool TakeRenderRequest()
    {
        bool pending = renderPending;
        renderPending = false;
        return pending || (Enabled && TargetTexture != null);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera with the lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var host = GameHost.Current;
            if (host == null) return null;
            Camera? best = null;
            foreach (var c in host.Tracked<Camera>())
            {
                var cam = (Camera)c;
                if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
                if (cam.Tag == "MainCamera") return cam;
                if (best == null || cam.Depth < best.Depth) best = cam;
            }
            return best;
        }
    }

    // The world is left-handed (+X right, +Y up, +Z forward), so the view and projection are the
    // left-handed pair: a point to the camera's right lands on the right of the picture (x > 0 in
    // clip space), and depth grows forward, 0 at the near plane and 1 at the far one.
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAtLeftHanded(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad,
            float.IsFinite(aspect) && aspect > 0 ? aspect : 1f, Math.Max(NearClip, 1e-4f), Math.Max(FarClip, Math.Max(NearClip, 1e-4f) * 1.001f));
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
}

/// <summary>One run's scene-wide look: sky, ambient, fog.</summary>
public sealed class RenderLook
{
    public Color SkyTop { get; set; } = new(0.32f, 0.56f, 0.90f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.87f, 0.95f);
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.83f, 0.92f);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 320f;
    /// <summary>The sky material the day-night cycle colours ("_SkyColor2", "_SkyColorNight2", "_CloudsOffset", "_StarsOffset"); none draws the plain gradient.</summary>
    public Material? Skybox { get; set; }
}

/// <summary>The current host's look (see <see cref="RenderLook"/>).</summary>
public static class RenderSettings
{
    static RenderLook L => HostContext.Current.Look;

    public static Color SkyTop { get => L.SkyTop; set => L.SkyTop = value; }
    public static Color SkyHorizon { get => L.SkyHorizon; set => L.SkyHorizon = value; }
    public static Color Ambient { get => L.Ambient; set => L.Ambient = value; }
    public static bool Fog { get => L.Fog; set => L.Fog = value; }
    public static Color FogColor { get => L.FogColor; set => L.FogColor = value; }
    public static float FogStart { get => L.FogStart; set => L.FogStart = value; }
    public static float FogEnd { get => L.FogEnd; set => L.FogEnd = value; }
    public static Material? Skybox { get => L.Skybox; set => L.Skybox = value; }

    /// <summary>Back to the defaults of a new run.</summary>
    public static void Reset()
    {
        var fresh = new RenderLook();
        SkyTop = fresh.SkyTop;
        SkyHorizon = fresh.SkyHorizon;
        Ambient = fresh.Ambient;
        Fog = fresh.Fog;
        FogColor = fresh.FogColor;
        FogStart = fresh.FogStart;
        FogEnd = fresh.FogEnd;
        Skybox = null;
    }
}

/// <summary>One run's quality and render-scale switches, which the settings screen changes.</summary>
public sealed class QualityLevels
{
    public float LodBias { get; set; } = 1f;
    /// <summary>Fraction of the window resolution the 3D scene is drawn at (UI stays sharp).</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>How many point and spot lights a frame lights with: the nearest ones to the camera.</summary>
    public int PixelLightCount { get; set; } = 8;
    /// <summary>
    /// The player's UI scale on top of the window's own (1 = 100 %), apart from the render scale; each
    /// canvas caps it so its layout still fits the window (see <see cref="UI.Canvas.UIScale"/>). Kept within 0.5–3.
    /// </summary>
    public float UIScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }
    float uiScale = 1f;
}

/// <summary>The current host's quality switches (see <see cref="QualityLevels"/>).</summary>
public static class QualitySettings
{
    static QualityLevels Q => HostContext.Current.Quality;

    public static float LodBias { get => Q.LodBias; set => Q.LodBias = value; }
    /// <summary>Fraction of the window resolution the 3D scene is drawn at (UI stays sharp).</summary>
    public static float RenderScale { get => Q.RenderScale; set => Q.RenderScale = value; }
    public static int PixelLightCount { get => Q.PixelLightCount; set => Q.PixelLightCount = value; }
    /// <summary>The player's UI scale, 1 = 100 % (see <see cref="QualityLevels.UIScale"/>).</summary>
    public static float UIScale { get => Q.UIScale; set => Q.UIScale = value; }

    public static void Reset()
    {
        PixelLightCount = 8;
        LodBias = 1f;
        RenderScale = 1f;
        UIScale = 1f;
    }
}
