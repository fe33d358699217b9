using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The map's day: a <see cref="DayNightCycle"/> turning the scene's sun, the sky it colours, and
/// street lamps and lit windows switched on in the evening and off in the morning.
/// </summary>
public static class DayNightRig
{
    public static readonly Color LampColor = new(1f, 0.8f, 0.52f);
    public const float LampRangeM = 17f, LampIntensity = 2.1f;

    public static DayNightCycle Build(GameObject root, DayNightDef day, float? startHour, (GameObject Windows, GameObject Lamps) glow, Assets assets)
    {
        var go = new GameObject("day_night_cycle", root.Transform);
        var cycle = go.AddComponent<DayNightCycle>();
        cycle.cycleInMinutes = day.CycleInMinutes;
        float hour = startHour is { } h && float.IsFinite(h) ? ((h % 24) + 24) % 24 : day.StartHour;
        cycle.startTime = hour / 24f;
        // A sun that leans to the south lights the walls too, not only the roofs.
        cycle.sunTiltDeg = 28f;
        cycle.fogColor = ToGradient(day.FogColor);
        cycle.ambientColor = ToGradient(day.AmbientColor);
        RenderSettings.Skybox = assets.Sky;
        cycle.skyMaterial = assets.Sky;

        var sunLight = core.game_manager.GM?.sun;
        if (sunLight == null)
        {
            var sunObject = new GameObject("sun", go.Transform);
            sunLight = sunObject.AddComponent<Light>();
            sunLight.Type = LightType.Directional;
        }
        cycle.sun = sunLight.Transform;

        foreach (var target in new[] { glow.Windows, glow.Lamps })
        {
            var lights = target.AddComponent<DNC_StreetLights>();
            cycle.onEvening.AddListener(() => lights.SwitchStreetLights(true));
            cycle.onMorning.AddListener(() => lights.SwitchStreetLights(false));
            // The events come as each period begins; the hour the map starts at sets the lamps until then.
            lights.SwitchStreetLights(hour < 6f || hour >= 18f);
        }
        return cycle;
    }

    static Gradient ToGradient(IReadOnlyList<ColorKeyDef> keys) =>
        new(keys.Select(k => (k.At, Color.TryParseHex(k.Color, out var c) ? c : Color.Black)).ToArray());

    /// <summary>A glass pane and a point light under the head of every lamp.</summary>
    public static void StreetLights(GameObject parent, PropBatch glass, Assets assets)
    {
        int i = 0;
        foreach (var inst in glass.Instances)
        {
            var lamp = Map1Scene.Renderer(parent, $"street_light_{i++}", glass.Mesh, assets.LampGlass, 0);
            lamp.Transform.LocalPosition = inst.Position;
            lamp.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, inst.YawDeg, 0));
            var head = new GameObject("light", lamp.Transform);
            head.Transform.LocalPosition = PropMeshes.LampHeadM;
            var light = head.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = LampColor;
            light.Range = LampRangeM;
            light.Intensity = LampIntensity;
        }
    }

    /// <summary>Window panes; about one building in three stays dark at night.</summary>
    public static void Windows(GameObject parent, PropBatch panes, Assets assets)
    {
        var group = new GameObject(panes.Name, parent.Transform);
        int i = 0;
        foreach (var inst in panes.Instances)
        {
            bool dark = (int)(MathF.Abs(inst.Position.X * 7.31f + inst.Position.Z * 3.17f)) % 3 == 0;
            var go = Map1Scene.Renderer(group, $"{panes.Name}_{i++}", panes.Mesh, dark ? assets.WindowsDark : assets.WindowsLit, 0);
            go.Transform.LocalPosition = inst.Position;
            go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, inst.YawDeg, 0));
            go.Transform.LocalScale = inst.Scale;
        }
    }
}
