/*
 * Update advances one clock value, held in hours, and derives the whole look of the scene from it.
 * Sky weights and lamp colours are written only while the clock is inside certain two-hour windows
 * and keep their last values between them, whereas ambient, fog and sun are recomputed each frame.
 * Start zeroes the sky weights, and the quick opening run then carries the clock through the
 * windows before the starting hour.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>
/// An hour clock from 0 to 24 that cross-fades three sky layers, switches the lamp cookie, the
/// lens flare and the building glow at their hours, and colours ambient, fog and sun over the day.
/// </summary>
public sealed class daynight : Component
{
    public Light? sun;
    public Material? skybox, flare, cookie;
    public List<Material> building = new();
    public Color offcolor = Color.Black, flare_on = Color.White, spot_on = Color.White, cookie_on = Color.White;
    public Gradient sky = new((0, new Color(0.08f, 0.1f, 0.16f)), (0.5f, new Color(0.45f, 0.48f, 0.55f)), (1, new Color(0.08f, 0.1f, 0.16f)));
    public Gradient fog = new((0, new Color(0.05f, 0.07f, 0.12f)), (0.5f, new Color(0.75f, 0.83f, 0.92f)), (1, new Color(0.05f, 0.07f, 0.12f)));
    public float start_time = 7f;
    public float time;
    public bool cycle_start_time = true;
    public bool cycle_on = true;
    /// <summary>
    /// Hours of clock per second: 0.01 makes an hour last 100 seconds and a full day 40 minutes.
    /// </summary>
    public float cycle_speed = 0.01f;
    public float pagi, siang, sore;

    protected override void Start()
    {
        if (skybox == null) return;
        skybox.SetFloat("_pagi", 0);
        skybox.SetFloat("_siang", 0);
        skybox.SetFloat("_sore", 0);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime, t = time;
        if (cycle_start_time)
        {
            // Runs at five hours a second, so from 0 to 7 takes about 1.4 seconds and the 4 to 6
            // fade is played on the way.
            t += 5 * dt;
            if (t > start_time) cycle_start_time = false;
        }
        if (cycle_on && !cycle_start_time) t += cycle_speed * dt;

        if (t > 4 && t < 6)
        {
            pagi = (t - 4) * 0.5f;
            skybox?.SetFloat("_pagi", pagi);
            Lamps(true);
        }
        if (t > 6 && t < 8)
        {
            siang = (t - 6) * 0.5f;
            skybox?.SetFloat("_siang", siang);
            Lamps(false);
        }
        if (t > 16 && t < 18)
        {
            sore = (t - 16) * 0.5f;
            skybox?.SetFloat("_sore", sore);
            Lamps(true);
        }
        if (t > 18 && t < 20)
        {
            // All three layers fade out together: at 19 the weight is 0.5.
            float w = 1 - (t - 18) * 0.5f;
            pagi = siang = sore = w;
            skybox?.SetFloat("_pagi", w);
            skybox?.SetFloat("_siang", w);
            skybox?.SetFloat("_sore", w);
            Lamps(true);
        }
        // Restarts the day and keeps t / 24 within the gradients' 0 to 1 range.
        if (t > 24) t = 0;
        time = t;

        var c = sky.Evaluate(t / 24f);
        RenderSettings.Ambient = c;
        RenderSettings.FogColor = fog.Evaluate(t / 24f);
        if (sun != null) sun.Color = c;
    }

    void Lamps(bool on)
    {
        if (cookie != null)
        {
            cookie.SetColor("_emisive_color", on ? cookie_on : offcolor);
            cookie.SetColor("_color", on ? spot_on : offcolor);
        }
        if (flare != null) flare.Color = on ? flare_on : offcolor;
        var glow = on ? Color.White : Color.Black;
        foreach (var m in building) m.SetColor("_Color_emisive", glow);
    }
}
