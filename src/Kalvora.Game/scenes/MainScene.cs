using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.profile;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>Builds the driving scene "Main": the game manager, the profile, cameras, the sun, the truck template and the screens.</summary>
public static class MainScene
{
    public static void Build(Scene scene, ContentDb content)
    {
        var gmObject = new GameObject("game_manager");
        var gm = gmObject.AddComponent<game_manager>();
        var akunObject = new GameObject("akun");
        var profile = akunObject.AddComponent<akun>();
        gm._akun = profile;
        profile.gm = gm;

        ApplyRates(gm, content.Rates);
        gm.Prices = content.Prices;

        var assets = Assets.Shared;
        gm.diffuse_material.AddRange(assets.Diffuse);
        gm.terrain_material.AddRange(assets.TerrainMaterials);
        gm.grass_mat = assets.Grass;
        gm.tree_mat = assets.Tree;

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.NearClip = 0.3f;
        // The sun, the overview and the places are the map's, the one the game manager loads on top.
        var map = content.Map(gm.map_scene);
        camObject.AddComponent<OverviewCamera>().start_view = map.Overview;
        gm.cam.Add(cam);

        var sunObject = new GameObject("sun");
        sunObject.Transform.Rotation = MathUtil.FromEuler(new Vector3(map.Sun.PitchDeg, map.Sun.YawDeg, 0));
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.TryParseHex(map.Sun.Color, out var sunColour) ? sunColour : Color.White;
        sun.Intensity = map.Sun.Intensity;
        gm.sun = sun;

        gm.truk = TruckTemplate.Build(content.Catalogue);
        TruckPhysics.Fit(gm.truk);
        WireTruckMaterials(gm, gm.truk);
        HomeAndGuide.Build(gm, map.Places);
        PlayerRig.Build(gm, map.Places);

        var traffic = new GameObject("traffic_spawner");
        traffic.SetActive(false);
        gm.traffic_spawner = traffic;

        MainScreens.Build(gm, content);
    }

    static void ApplyRates(game_manager gm, RatesData rates)
    {
        // The services keep the records themselves, so each number lives once, in rates.json.
        gm.Fuel.Rates = rates.Fuel;
        gm.Wash.Rates = rates.Dirt;
    }

    /// <summary>The paint, skin and tyre slots are the template's shared materials, so every truck made from it follows them.</summary>
    static void WireTruckMaterials(game_manager gm, GameObject truk)
    {
        if (truk.GetComponent<TruckRig>() is not { } rig) return;
        if (rig.paint_body != null) gm.body_mat.Add(rig.paint_body);
        if (rig.paint_loadbak != null) gm.loadbak_mat.Add(rig.paint_loadbak);
        if (rig.paint_glass != null) gm.glass_mat.Add(rig.paint_glass);
        if (rig.paint_velg != null) gm.velg_mat.Add(rig.paint_velg);
        gm.tires_mat = rig.tires_mat;
        // Dirt shows on the body, the bed and the trim; lamps get theirs through their own materials.
        foreach (var m in new[] { rig.paint_body, rig.paint_loadbak, rig.trim })
            if (m != null) gm.dirt_mat.Add(m);
    }
}
