using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// An RGB light module: its light meshes glow with a scrolling multicolour texture (mode 0), a
/// colour cycling through a gradient (mode 1) or one of sixteen fixed colours (mode 2). The
/// on-screen buttons switch the mode; the mode and the fixed colour are kept in the save.
/// </summary>
public sealed class modul_rgb : Component
{
    public const int FixedColours = 16;

    public List<MeshRenderer> rgb_mesh = new();
    public List<Color> rgb_warna_fix = new();
    public int rgb_mode;
    public Texture? rgb_tex, white_tex;
    public Gradient? rgb_color;
    public float time_delay = 0.05f;
    public float time_lampu_delay = 1f;
    public float timer, timer_lampu;

    /// <summary>The buttons the module reads, one per fixed colour: "lampu_fix_0" to "lampu_fix_15".</summary>
    public static readonly string[] FixButtons = Enumerable.Range(0, FixedColours).Select(i => "lampu_fix_" + i).ToArray();

    protected override void Awake()
    {
        // Each light mesh changes its own material, so the template's stays as it was built.
        foreach (var r in rgb_mesh)
            if (r?.Material != null) r.Material = r.Material.Clone(r.Material.Name + " (" + GameObject.Name + ")");
    }

    protected override void Start()
    {
        if (Prefs.Has(SaveKeys.modul_rgb))
        {
            rgb_mode = StoredMode();
            switch (rgb_mode)
            {
                case 2: mode_fix(FixColour(Prefs.Read(SaveKeys.modul_rgb_fix))); break;
                case 1: mode_cycle(); break;
                case 0: mode_rgb(); break;
                // Any other stored mode leaves the lights as they were built.
            }
        }
        else
        {
            Prefs.Set(SaveKeys.modul_rgb_fix, FixedColours - 1);
            rgb_mode = 2;
            mode_fix(FixColour(FixedColours - 1));
        }
    }

    /// <summary>The stored mode as it stands; a number past the three modes (or text) is reported and kept, and then drives nothing.</summary>
    static int StoredMode()
    {
        var store = Prefs.Store;
        var key = SaveKeys.modul_rgb;
        int raw = store.KindOf(key.Name) == SaveValueKind.Int ? store.GetInt(key.Name) : -1;
        if (!key.Fits(raw)) Prefs.Read(key);
        return raw;
    }

    /// <summary>Fixed colour <paramref name="index"/>; a stored index past the list is reported and the last colour is used.</summary>
    Color FixColour(int index)
    {
        if (index >= 0 && index < rgb_warna_fix.Count) return rgb_warna_fix[index];
        Log.Warning($"modul_rgb: no fixed colour {index} ({rgb_warna_fix.Count} colours); showing the last one");
        return rgb_warna_fix.Count > 0 ? rgb_warna_fix[^1] : Color.White;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (rgb_mode == 0)
        {
            timer += dt;
            timer_lampu += time_lampu_delay * dt;
            if (timer >= time_delay)
            {
                foreach (var m in Materials()) m.SetFloat("_offset_x_emisive", -timer_lampu);
                timer = 0;
            }
        }
        else if (rgb_mode == 1)
        {
            timer += dt;
            timer_lampu += time_lampu_delay / 5f * dt;
            if (timer >= time_delay)
            {
                var c = rgb_color?.Evaluate(timer_lampu) ?? Color.White;
                foreach (var m in Materials()) m.SetColor("_warna_emisive", c);
                timer = 0;
            }
            if (timer_lampu >= 1) timer_lampu = 0;
        }
        if (Input.GetButtonDown("lampu_rgb"))
        {
            rgb_mode = 0;
            mode_rgb();
        }
        if (Input.GetButtonDown("lampu_cycle"))
        {
            rgb_mode = 1;
            mode_cycle();
        }
        for (int n = 0; n < FixedColours; n++)
        {
            if (!Input.GetButtonDown(FixButtons[n])) continue;
            Prefs.Set(SaveKeys.modul_rgb_fix, n);
            rgb_mode = 2;
            mode_fix(FixColour(n));
        }
        if (Input.GetButtonDown("light") && rgb_mode == 2) mode_fix(FixColour(Prefs.Read(SaveKeys.modul_rgb_fix)));
    }

    IEnumerable<Material> Materials()
    {
        foreach (var r in rgb_mesh)
            if (r?.Material is { } m) yield return m;
    }

    public void mode_fix(Color warna)
    {
        foreach (var m in Materials())
        {
            m.SetTexture("_Texture_emisive", white_tex);
            m.SetColor("_warna_emisive", warna);
        }
        Prefs.Set(SaveKeys.modul_rgb, 2);
    }

    public void mode_rgb()
    {
        foreach (var m in Materials())
        {
            m.SetTexture("_Texture_emisive", rgb_tex);
            m.SetColor("_warna_emisive", Color.White);
        }
        Prefs.Set(SaveKeys.modul_rgb, 0);
    }

    public void mode_cycle()
    {
        foreach (var m in Materials()) m.SetTexture("_Texture_emisive", white_tex);
        Prefs.Set(SaveKeys.modul_rgb, 1);
    }
}
