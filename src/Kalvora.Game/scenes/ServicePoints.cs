using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// Puts the service-point behaviour on the map's place volumes: which buttons each shows to the
/// walker, the fuel station's panel for the truck and the wash bay with its two truck places.
/// </summary>
public static class ServicePoints
{
    public static void Attach(GameObject places, MapLayout map)
    {
        Flags(places, "shop_bed", t => t.loadbak = true);
        Flags(places, "shop_bodykit", t => t.bodykit = true);
        Flags(places, "shop_paint", t => t.paint = true);
        Flags(places, "shop_skin", t => t.skin = true);
        // The owned truck parks in the garage inside the plot: no hint for it there.
        Flags(places, "home_plot", t => { t.home_custom = true; t.no_show_warning = true; });
        Flags(places, "fuel_station", t => { t.spbu = true; t.no_show_warning = true; });

        // The house's door moves with the house: the home plot puts its entry on the house itself.

        var bay = places.Transform.Find("wash_bay")?.GameObject;
        if (bay == null || Flags(places, "wash_bay", t => { t.cuci = true; t.no_show_warning = true; }) is not { } volume) return;
        var wash = bay.AddComponent<cuci_truk>();
        volume.CT = wash;
        WashBayMachinery.Build(bay, wash, map.Places.WashBay);
        foreach (var marker in map.Places.WashBay.Markers)
        {
            var go = new GameObject(marker.Id, bay.Transform);
            go.Transform.LocalPosition = marker.PositionLocalM.ToVector3() + new Vector3(0, marker.SizeM.Y / 2, 0);
            var box = go.AddComponent<BoxCollider>();
            box.Size = marker.SizeM.ToVector3();
            box.IsTrigger = true;
            var t = go.AddComponent<trigger>();
            t.cuci_pos1 = marker.Id == "cuci_pos1";
            t.cuci_pos2 = marker.Id == "cuci_pos2";
            t.no_show_warning = true;
        }
    }

    static trigger? Flags(GameObject places, string place, Action<trigger> set)
    {
        var volume = places.Transform.Find(place + "/trigger")?.GameObject;
        if (volume == null)
        {
            Log.Warning($"map: the place {place} has no trigger volume; its service point does nothing");
            return null;
        }
        var t = volume.AddComponent<trigger>();
        set(t);
        return t;
    }
}
