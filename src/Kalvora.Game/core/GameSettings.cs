/*
 * Applies the player's choices for lighting, graphics, shadows, driving controls, mud, wind and
 * render scale. The pilih_ methods share one path: they set the row's buttons to the idle colour,
 * apply the effect if the value is a known choice, store it through Prefs and let mark_row light
 * the chosen button. An unknown value leaves the effect as it was, though only pilih_shadows also
 * refuses to store it. Shadows depend on two saved settings, so pilih_grafik and pilih_shadows
 * both end up in apply_shadows. record_control_offsets has to run before pilih_layout, which
 * positions the controls from the recorded offsets.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;

namespace Kalvora.Game.core;

/// <summary>The eight settings and the colour of the on-screen controls.</summary>
public sealed class GameSettings
{
    /// <summary>The on-screen steering wheel; the control side is measured from it.</summary>
    public GameObject? steering_wheel;
    /// <summary>
    /// Each row is indexed by the setting's value: btn_grafik[2] is the button lit for graphics
    /// level 2.
    /// </summary>
    public List<Image> btn_shader = new(), btn_grafik = new(), btn_setir = new(), btn_pedal = new();
    public List<Image> btn_layout = new(), btn_mud = new(), btn_wind = new(), btn_reso = new();
    public Color selected_button_color = new(0.95f, 0.62f, 0.12f);
    public Light? sun;
    public List<Material> diffuse_material = new(), terrain_material = new();
    /// <summary>
    /// The "_unlit" values that lighting mode 0 gives the two material groups; mode 1 sets both
    /// groups to 1.
    /// </summary>
    public float diffuse_float = 0.6f, terrain_float = 0.6f;
    public List<Camera> cam = new();
    public GameObject? steering_arrow, pedal_slider, pedal_button, dial;
    /// <summary>
    /// Distances from the screen corner to each control's centre, kept positive for a left or right
    /// placement; place applies the sign.
    /// </summary>
    public float sw_x, sa_x, ps_x, pb_x, d_x;
    public int mud_id;
    public Material? grass_mat, tree_mat;
    public List<Image> ui_control = new();
    public List<Text> txt_control = new();
    public RawImage? raw_control;
    public List<Color> color_control = new() { Color.White, new(0.2f, 0.2f, 0.2f), new(1f, 0.8f, 0.2f) };
    public int control_ui_index;

    /// <summary>Told the lighting mode when a map manager is present.</summary>
    public Action<int>? MM_lighting;

    static readonly Color RowIdle = new(0, 0, 0, 1);

    /// <summary>
    /// The bounds test lets a row with fewer buttons than choices, or an empty one, pass without an
    /// exception. Callers reset the row first, so at most one button stays lit.
    /// </summary>
    void mark_row(List<Image> row, int v)
    {
        if (v >= 0 && v < row.Count) row[v].Color = selected_button_color;
    }

    public void pilih_shader(int v)
    {
        foreach (var img in btn_shader) img.Color = RowIdle;
        if (v == 0)
        {
            if (sun != null) sun.Enabled = false;
            foreach (var m in diffuse_material) m.SetFloat("_unlit", diffuse_float);
            foreach (var m in terrain_material) m.SetFloat("_unlit", terrain_float);
            MM_lighting?.Invoke(0);
        }
        else if (v == 1)
        {
            if (sun != null) sun.Enabled = true;
            foreach (var m in diffuse_material) m.SetFloat("_unlit", 1f);
            foreach (var m in terrain_material) m.SetFloat("_unlit", 1f);
            MM_lighting?.Invoke(1);
        }
        Prefs.Set(SaveKeys.shader, v);
        mark_row(btn_shader, v);
    }

    /// <summary>
    /// An unknown level gives null and skips the whole quality block. Only the cameras in cam at
    /// the time of the call get the far plane and anti-aliasing.
    /// </summary>
    public void pilih_grafik(int v)
    {
        foreach (var img in btn_grafik) img.Color = RowIdle;
        (float bias, float far, AntiAliasing aa)? level = v switch
        {
            0 => (1f, 150f, AntiAliasing.Off),
            1 => (1.5f, 175f, AntiAliasing.Off),
            2 => (2f, 200f, AntiAliasing.Fxaa),
            _ => null,
        };
        if (level is { } l)
        {
            QualitySettings.LodBias = l.bias;
            QualitySettings.PixelLightCount = 4 << v; // lamps lit per frame: 4, 8, 16
            // The level is passed in because the new one is not stored until the end of this
            // method.
            apply_shadows(v);
            foreach (var c in cam)
            {
                c.FarClip = l.far;
                c.AntiAliasing = l.aa;
            }
            // Fog closes in before the far plane so the world never ends in a hard line.
            RenderSettings.FogEnd = l.far * 0.98f;
            // At level 2 the far plane is 200, so fog starts at 70 and is complete at 196.
            RenderSettings.FogStart = l.far * 0.35f;
        }
        Prefs.Set(SaveKeys.grafik, v);
        mark_row(btn_grafik, v);
    }

    /// <summary>The sun's shadow map at each graphics level, in texels a side (0: no shadows at that level).</summary>
    public static readonly int[] ShadowTexels = { 0, 1024, 1536 };

    public List<Image> btn_shadows = new();

    /// <summary>Sun shadows on (1) where the graphics level has them, or off (0) at every level.</summary>
    public void pilih_shadows(int v)
    {
        foreach (var img in btn_shadows) img.Color = RowIdle;
        if (v is 0 or 1)
        {
            Prefs.Set(SaveKeys.shadows, v);
            // The choice must be stored first, since apply_shadows reads it back from Prefs.
            apply_shadows(Prefs.Get(SaveKeys.grafik));
        }
        mark_row(btn_shadows, v);
    }

    /// <summary>
    /// Read makes a missing shadows key count as its declared default, where Get would give 0. With
    /// shadows on, level 2 gives 1536 texels, while level 0 or a level outside the table gives 0.
    /// </summary>
    static void apply_shadows(int grafik)
    {
        bool on = Prefs.Read(SaveKeys.shadows) == 1;
        QualitySettings.ShadowResolution = on && grafik >= 0 && grafik < ShadowTexels.Length ? ShadowTexels[grafik] : 0;
    }

    public void pilih_setir(int v)
    {
        foreach (var img in btn_setir) img.Color = RowIdle;
        if (v is >= 0 and <= 2)
        {
            steering_wheel?.SetActive(v == 0);
            steering_arrow?.SetActive(v == 1);
            // Tilt, choice 2, hides both the wheel and the arrows. It is also stored under its own
            // key, so the choice is kept even when no listener is attached.
            bool tilt = v == 2;
            Prefs.Set(SaveKeys.accelerometer, tilt ? 1 : 0);
            set_tilt_steering?.Invoke(tilt);
        }
        Prefs.Set(SaveKeys.setir, v);
        mark_row(btn_setir, v);
    }

    /// <summary>Tells the driver input about tilt steering when it exists.</summary>
    public Action<bool>? set_tilt_steering;

    public void pilih_pedal(int v)
    {
        foreach (var img in btn_pedal) img.Color = RowIdle;
        if (v == 0) { pedal_button?.SetActive(true); pedal_slider?.SetActive(false); }
        else if (v == 1) { pedal_slider?.SetActive(true); pedal_button?.SetActive(false); }
        Prefs.Set(SaveKeys.pedal, v);
        mark_row(btn_pedal, v);
    }

    public void pilih_layout(int v)
    {
        foreach (var img in btn_layout) img.Color = RowIdle;
        if (v is 0 or 1)
        {
            // Layout 0 puts the pedals right and the steering and dial left; layout 1 swaps the
            // sides.
            bool pedalsRight = v == 0;
            place(pedal_slider, pedalsRight, ps_x);
            place(pedal_button, pedalsRight, pb_x);
            place(steering_wheel, !pedalsRight, sw_x);
            place(steering_arrow, !pedalsRight, sa_x);
            place(dial, !pedalsRight, d_x);
        }
        Prefs.Set(SaveKeys.layout, v);
        mark_row(btn_layout, v);
    }

    /// <summary>
    /// Anchors the control to a bottom corner and mirrors its offset: x0 = 180 becomes 180 on the
    /// left and -180 on the right. The centred pivot makes both distances run to the control's
    /// middle, and the height is kept.
    /// </summary>
    static void place(GameObject? control, bool right, float x0)
    {
        var rt = control?.GetComponent<RectTransform>();
        if (rt == null) return;
        var corner = right ? new Vector2(1, 0) : Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = corner;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(right ? -x0 : x0, rt.AnchoredPosition.Y);
    }

    /// <summary>
    /// All five controls share the wheel's X, or 0 without a wheel. Call it while the wheel is
    /// still on the left: after layout 1 its X is negative, and recording that would push controls
    /// past the screen edges.
    /// </summary>
    internal void record_control_offsets()
    {
        float x0 = steering_wheel?.GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0f;
        sw_x = sa_x = ps_x = pb_x = d_x = x0;
    }

    public void pilih_mud(int v)
    {
        foreach (var img in btn_mud) img.Color = RowIdle;
        if (v is 0 or 1) mud_id = v;
        Prefs.Set(SaveKeys.mud, v);
        mark_row(btn_mud, v);
    }

    public void pilih_wind(int v)
    {
        foreach (var img in btn_wind) img.Color = RowIdle;
        if (v is 0 or 1)
        {
            float speed = v == 0 ? 0f : 0.5f;
            grass_mat?.SetFloat("_wind_speed", speed);
            tree_mat?.SetFloat("_wind_speed", speed);
        }
        Prefs.Set(SaveKeys.wind, v);
        mark_row(btn_wind, v);
    }

    public void pilih_resolution(int v)
    {
        foreach (var img in btn_reso) img.Color = RowIdle;
        if (v == 0) QualitySettings.RenderScale = 0.5f;
        else if (v == 1) QualitySettings.RenderScale = 1.0f;
        Prefs.Set(SaveKeys.reso, v);
        mark_row(btn_reso, v);
    }

    /// <summary>Cycles the colour of the on-screen driving controls.</summary>
    public void ui_control_color()
    {
        // Starting from index 0, presses give 1, 2, then 0 again. If the list holds fewer than
        // three colours, the index still advances but the controls keep their current colour for
        // that press.
        control_ui_index++;
        if (control_ui_index > 2) control_ui_index = 0;
        if (control_ui_index >= color_control.Count) return;
        var c = color_control[control_ui_index];
        foreach (var img in ui_control) img.Color = c;
        foreach (var t in txt_control) t.Color = c;
        if (raw_control != null) raw_control.Color = c;
    }
}
