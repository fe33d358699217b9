/*
 * Turns the mission, picker and site data into scene objects when a map is built. Build makes a
 * group for each bed and sends every job through Mission, which uses Marker and Volume for its
 * points, Trigger to link the volumes to the job, and one shared RoutePlanner for its line. Jobs
 * that a picker offers are kept apart: they start at the picker's site and stay inactive in its
 * selection. The places must already stand under the map root, because the workshop is looked up
 * there by path.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.missions;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The jobs of missions.json on the map: one group per bed id under the mission manager, each job
/// with its start and finish volumes at its mission sites and its route along the roads, and the
/// pickers. Also the map manager with the workshop and what hides during a job.
/// </summary>
public static class Map1Missions
{
    public static readonly Color StartColor = Color.FromBytes(255, 196, 40);
    public static readonly Color FinishColor = Color.FromBytes(60, 210, 110);
    public static readonly Color PickerColor = Color.FromBytes(190, 110, 255);
    const float RouteLiftM = 0.12f;

    /// <summary>
    /// Jobs and pickers whose site ids are unknown are skipped without a log line, so a misspelt id
    /// shows up only as a missing job.
    /// </summary>
    public static void Build(GameObject mapRoot, ContentDb content)
    {
        var map = content.Map1;
        var data = content.Missions;
        // ToDictionary throws on a repeated key, so site ids must be unique; the same holds for
        // the job ids below.
        var sites = map.MissionSites.ToDictionary(s => s.Id);
        var planner = new RoutePlanner(new MapIndex(map));
        var routeColor = Color.TryParseHex(data.Route.Color, out var c) ? c : StartColor;

        var root = new GameObject("misi_manager", mapRoot.Transform);
        var manager = root.AddComponent<Misi_Manager>();
        // Maps a job id to its picker, and throws if a job is listed twice, so a job belongs to at
        // most one picker. Only the keys are used, to keep these jobs out of the plain loop.
        var picked = data.Pickers.SelectMany(p => p.Missions.Select(id => (id, p))).ToDictionary(x => x.id, x => x.p);
        var ids = data.Missions.ToDictionary(m => m.Id);
        // The bound is inclusive: a catalogue of 3 beds gives groups 0 to 3, and a group's index
        // in list_misi equals its bed id. A job with an id outside that range is never built.
        for (int bed = 0; bed <= content.Catalogue.loadbak.Count; bed++)
        {
            var group = new GameObject("misi_bak_" + bed, root.Transform);
            var lmb = group.AddComponent<list_misi_bak>();
            manager.list_misi.Add(group);
            foreach (var m in data.Missions.Where(m => m.id_loadbak == bed && !picked.ContainsKey(m.Id)))
            {
                if (!sites.TryGetValue(m.StartSite, out var start) || !sites.TryGetValue(m.FinishSite, out var finish)) continue;
                var job = Mission(group, m, start, finish, planner, data.Route, routeColor, map.Terrain.PlateauYM, lmb, pickerSite: null);
                lmb.list_misi.Add(job.GameObject);
            }
            foreach (var p in data.Pickers.Where(p => p.id_loadbak == bed))
            {
                // Skipping a picker drops its jobs too, since the loop above has already left them
                // out.
                if (!sites.TryGetValue(p.Site, out var site)) continue;
                var picker = Volume(group, p.Id, site, PickerColor, 1.4f);
                var selector = picker.AddComponent<trigger_misi_selector>();
                lmb.list_misi.Add(picker);
                foreach (var id in p.Missions)
                {
                    // The job's own StartSite is not looked up here, because the route begins at
                    // the picker's site.
                    if (!ids.TryGetValue(id, out var m) || !sites.TryGetValue(m.FinishSite, out var finish)) continue;
                    var job = Mission(group, m, site, finish, planner, data.Route, routeColor, map.Terrain.PlateauYM, lmb, pickerSite: site);
                    job.trigger_misi_selector = picker;
                    // Replaces the job's own id, which Mission has just set, with the picker's.
                    job.misi_name = p.Id;
                    // Inactive, so its finish volume and route stay out of the scene; the group's
                    // list holds the picker, not this job.
                    job.GameObject.SetActive(false);
                    selector.selection.Add(job.GameObject);
                }
            }
        }

        // Map1Scene finds this object by its name under the map root right after Build, to hand it
        // to the festive decorations.
        var mm = new GameObject("map_manager", mapRoot.Transform).AddComponent<map_manager>();
        mm.bengkel_posisi = mapRoot.Transform.Find("places/workshop");
        if (mm.bengkel_posisi == null) Log.Warning("map: no workshop place; the truck reset has nowhere to go");
        // The service places on the minimap give way to the route while a job runs.
        if (GameHost.Current?.FindAll(g => g.Name == MissionScreens.MinimapPlacesName, includeInactive: true).FirstOrDefault() is { } places)
            mm.hide_on_misi.Add(places);
    }

    static misi Mission(GameObject group, MissionDef m, MissionSiteDef start, MissionSiteDef finish, RoutePlanner planner,
        RouteDef route, Color routeColor, float groundY, list_misi_bak lmb, MissionSiteDef? pickerSite)
    {
        var go = new GameObject(m.Id, group.Transform);
        var job = go.AddComponent<misi>();
        job.id_loadbak = m.id_loadbak;
        job.id_muatan = m.id_muatan;
        job.mass_muatan = m.mass_muatan;
        job.earning = m.earning;
        job.misi_name = m.Id;
        job.DisplayName = m.Name;
        job.DisplayNameEn = m.NameEn;
        job.lmb = lmb;

        // A job drawn by a picker starts from the picker's volume; its own start point is only a place.
        var startPoint = pickerSite == null ? Volume(go, "start", start, StartColor, 1f) : Marker(go, "start", start);
        // A picked job gets no start trigger, as its start point is a bare marker without a
        // collider.
        if (pickerSite == null) Trigger(startPoint, job, true);
        job.start_trigger = startPoint;
        var finishPoint = Volume(go, "finish", finish, FinishColor, 1f);
        Trigger(finishPoint, job, false);
        job.finish_trigger = finishPoint;

        var lineGo = new GameObject("line", go.Transform);
        var line = lineGo.AddComponent<LineRenderer>();
        line.Color = routeColor;
        line.Width = route.WidthM;
        // Waypoints are flat map points, so their Y becomes world Z, and the whole line lies at
        // one height just above groundY. With no route found, the line falls back to the finish
        // alone.
        var points = (planner.Waypoints(start, finish) ?? [new(finish.PositionM.X, finish.PositionM.Z)])
            .Select(p => new Vector3(p.X, groundY + RouteLiftM, p.Y)).ToList();
        // Repeats the last point, so even the one-point fallback gives the line two positions.
        points.Add(points[^1]);
        line.SetPositions(points);
        var route_ = lineGo.AddComponent<line_minimap>();
        route_.line = line;
        route_.range = route.RangeM;
        job.line = lineGo;
        return job;
    }

    static void Trigger(GameObject volume, misi job, bool start)
    {
        var t = volume.AddComponent<Trigger_Misi>();
        t.start = start;
        t._misi = job;
    }

    /// <summary>The site's volume (as the map places it) with a glowing ring and a beacon over it.</summary>
    static GameObject Volume(GameObject parent, string name, MissionSiteDef site, Color color, float beaconScale)
    {
        var go = Marker(parent, name, site);
        var size = site.TriggerSizeM.ToVector3();
        // On the point's own object, so the point itself hears the truck drive in.
        var own = go.AddComponent<BoxCollider>();
        own.Size = size;
        // Without an authored centre the box stands on the site's point: a height of 4 puts the
        // centre at 2.
        own.Center = site.TriggerLocalM?.ToVector3() ?? new Vector3(0, size.Y / 2, 0);
        own.IsTrigger = true;

        var b = new MeshBuilder();
        // Follows the box sideways but stays near the ground, whatever the height of the box's
        // centre.
        var at = own.Center with { Y = 0.03f };
        // Half the longer side: a 6 by 10 volume gets a ring of radius 5, which reaches past its
        // long sides.
        float r = MathF.Max(size.X, size.Z) / 2;
        b.AddCylinder(at, r, r, 0.04f, 28, color, bottomCap: false);
        b.AddCylinder(at + new Vector3(0, 0.02f, 0), r * 0.82f, r * 0.82f, 0.04f, 28, color * 0.55f, bottomCap: false);
        // beaconScale changes the beacon but not the ring; a picker's 1.4 turns the 5.5 here into
        // 7.7.
        b.AddCylinder(at, 0.12f * beaconScale, 0.12f * beaconScale, 5.5f * beaconScale, 8, color);
        b.AddFrustum(at + new Vector3(0, 7.4f * beaconScale, 0), at + new Vector3(0, 6.0f * beaconScale, 0), 0.8f * beaconScale, 0f, 4, color);
        var mesh = new GameObject("beacon", go.Transform).AddComponent<MeshRenderer>();
        mesh.Mesh = b.Build(name + "_beacon");
        var m = new Material(name + "_beacon", Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        m.SetFloat("_emission", 0.7f);
        mesh.Material = m;
        return go;
    }

    /// <summary>An object standing where the site stands, turned as it is.</summary>
    static GameObject Marker(GameObject parent, string name, MissionSiteDef site)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = site.PositionM.ToVector3();
        go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, site.YawDeg, 0));
        return go;
    }
}
