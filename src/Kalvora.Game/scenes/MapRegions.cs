using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.missions;

namespace Kalvora.Game.scenes;

/// <summary>
/// Splits a built map into its regions: every building, tree, lamp and structure joins the region
/// its position lies in, and follows that region on and off; the ground, the roads, the sea, the
/// jobs and the service volumes stay for every region. The first region is shown at the start.
/// Each border gets its volume inside the region it switches off.
/// </summary>
public static class MapRegions
{
    /// <summary>Drawn for every region: the drives reach across the map in one mesh.</summary>
    const string Shared = "driveways";

    public static void Build(GameObject mapRoot, MapLayout map)
    {
        if (map.Regions.Count == 0) return;
        var regions = new Dictionary<string, map_region>();
        foreach (var r in map.Regions)
        {
            var go = new GameObject("region_" + r.Id, mapRoot.Transform);
            var region = go.AddComponent<map_region>();
            region.id = r.Id;
            region.name_key = r.NameKey;
            regions.TryAdd(r.Id, region);
        }
        foreach (var shared in new[] { "props", "street_lights", "building_glow" })
            if (mapRoot.Transform.Find(shared) is { } t)
                foreach (var child in t.Children.ToArray()) Assign(child.GameObject, map, regions);

        var views = new GameObject("region_views", mapRoot.Transform);
        foreach (var b in map.Borders)
        {
            if (!regions.TryGetValue(b.Hide, out var hide) || !regions.TryGetValue(b.Unhide, out var unhide)) continue;
            var def = map.Regions.First(r => r.Id == b.Unhide);
            var volume = new GameObject("border_" + b.Id, hide.Transform);
            volume.Transform.Position = b.PositionM.ToVector3();
            var box = volume.AddComponent<BoxCollider>();
            box.Size = b.SizeM.ToVector3();
            box.IsTrigger = true;
            var border = volume.AddComponent<trigger_map>();
            border.hide = hide.GameObject;
            border.unhide = unhide.GameObject;
            var view = new GameObject("view_" + b.Id, views.Transform);
            view.Transform.Position = new Vector3(def.MapViewM.X, 0, def.MapViewM.Z);
            border.next_camera_minimap = view.Transform;
            border.next_posisi_bengkel = mapRoot.Transform.Find("places/" + def.Workshop);
            if (border.next_posisi_bengkel == null) Log.Warning($"map: the region {def.Id} has no workshop place '{def.Workshop}'");
        }

        foreach (var r in regions.Values.Skip(1))
        {
            r.GameObject.SetActive(false);
            foreach (var p in r.parts) p.SetActive(false);
        }
    }

    /// <summary>A drawn object joins the region it stands in; a group is looked into.</summary>
    static void Assign(GameObject node, MapLayout map, Dictionary<string, map_region> regions)
    {
        if (node.Name == Shared) return;
        if (node.GetComponent<Kalvora.Engine.Rendering.MeshRenderer>() == null && node.Transform.ChildCount > 0)
        {
            foreach (var child in node.Transform.Children.ToArray()) Assign(child.GameObject, map, regions);
            return;
        }
        var at = node.Transform.Position;
        var def = map.RegionAt(at.X, at.Z);
        if (def != null && regions.TryGetValue(def.Id, out var region)) region.parts.Add(node);
    }
}
