/*
 * Places the truck spawn point, has HomeBuild make the home, and builds two markers, a barrier at
 * the body-kit shop and a beacon at the cargo-bed shop. Both markers are modelled in the shop's
 * local space around its trigger, under a root that carries the shop's position and yaw. They
 * start inactive and are kept on the game manager, so other code can show them by activating the
 * root.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The driving scene's objects around the player's home and the first-purchase guide: the truck
/// spawn point, the home holder with its garage and house anchors, the cover over the body-kit
/// shop and the waypoint over the cargo-bed shop.
/// </summary>
public static class HomeAndGuide
{
    public static void Build(game_manager gm, PlacesDef places)
    {
        var spawn = new GameObject("truk_spawn_pos");
        spawn.Transform.SetPositionAndRotation(places.SpawnPoint.PositionM.ToVector3(), Yaw(places.SpawnPoint.YawDeg));
        // Appended to a list, so a second Build on the same manager would add a second spawn
        // point.
        gm.truk_spawn_pos.Add(spawn.Transform);

        HomeBuild.Build(gm, places);
        gm.cover_bodykit = Cover(places.ShopBodykit);
        gm.waypoint_loadbak = Waypoint(places.ShopBed);
    }

    static Quaternion Yaw(float deg) => MathUtil.FromEuler(new Vector3(0, deg, 0));

    /// <summary>
    /// The trigger's centre in the shop's own space; a shop without one uses its origin.
    /// </summary>
    static Vector3 Entrance(PlaceDef place) => place.TriggerLocalM?.ToVector3() ?? Vector3.Zero;

    /// <summary>A red and white barrier across the body-kit shop's entrance; solid, so nobody walks in.</summary>
    static GameObject Cover(PlaceDef shop)
    {
        var root = new GameObject("cover_bodykit");
        root.Transform.SetPositionAndRotation(shop.PositionM.ToVector3(), Yaw(shop.YawDeg));
        // Height is dropped so that the parts stand on the shop's base level, not at the trigger's
        // centre.
        var at = Entrance(shop) with { Y = 0 };
        var b = new MeshBuilder();
        var red = Color.FromBytes(204, 44, 40);
        var white = Color.FromBytes(245, 245, 240);
        // Reaches 0.75 past the trigger on either side.
        float width = shop.TriggerSizeM.X + 1.5f;
        foreach (float x in new[] { -width / 2, width / 2 })
            b.AddBox(at + new Vector3(x, 0.6f, 0), new Vector3(0.16f, 1.2f, 0.16f), white);
        const int stripes = 8;
        for (int i = 0; i < stripes; i++)
        {
            // The left edge of stripe i; half a stripe is added for the centre. At width 8 each
            // stripe is 1 wide, with centres from -3.5 to 3.5. The lower rail swaps the colours,
            // giving a chequered look.
            float x0 = -width / 2 + width * i / stripes;
            b.AddBox(at + new Vector3(x0 + width / stripes / 2, 1.05f, 0), new Vector3(width / stripes, 0.22f, 0.1f), i % 2 == 0 ? red : white);
            b.AddBox(at + new Vector3(x0 + width / stripes / 2, 0.55f, 0), new Vector3(width / stripes, 0.22f, 0.1f), i % 2 == 0 ? white : red);
        }
        b.AddBox(at + new Vector3(0, 1.75f, 0), new Vector3(1.6f, 0.7f, 0.06f), red);
        Renderer(root, "barrier", b.Build("cover_bodykit"), 0.15f);

        var block = new GameObject("block", root.Transform);
        // Half of the 2.5 height, so the collider's bottom rests at base level; its depth is at
        // least 1 even for a thin trigger.
        block.Transform.LocalPosition = at + new Vector3(0, 1.25f, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(width, 2.5f, Math.Max(1f, shop.TriggerSizeM.Z));
        // The mesh and the collider both hang under root, so this one switch governs the sight of
        // the barrier and its blocking.
        root.SetActive(false);
        return root;
    }

    /// <summary>A glowing orange beacon over the cargo-bed shop's entrance, seen from far away.</summary>
    static GameObject Waypoint(PlaceDef shop)
    {
        var root = new GameObject("waypoint_loadbak");
        root.Transform.SetPositionAndRotation(shop.PositionM.ToVector3(), Yaw(shop.YawDeg));
        var at = Entrance(shop) with { Y = 0 };
        var b = new MeshBuilder();
        var orange = Color.FromBytes(245, 148, 28);
        b.AddCylinder(at, 0.22f, 0.22f, 7f, 10, orange);
        // Narrows from radius 1.1 at height 9.2 to a point at 7.4, making a four-sided arrowhead
        // that points down at the entrance.
        b.AddFrustum(at + new Vector3(0, 9.2f, 0), at + new Vector3(0, 7.4f, 0), 1.1f, 0f, 4, orange);
        b.AddCylinder(at + new Vector3(0, 0.02f, 0), 1.8f, 1.8f, 0.05f, 24, orange.WithAlpha(1f), bottomCap: false);
        Renderer(root, "beacon", b.Build("waypoint_loadbak"), 0.8f);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Hangs the mesh under the parent at its local origin. The material is white, leaving the
    /// colours to the mesh, and glow sets the emission: 0.15 for the barrier, 0.8 for the beacon.
    /// </summary>
    static void Renderer(GameObject parent, string name, Mesh mesh, float glow)
    {
        var go = new GameObject(name, parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var m = new Material(name, Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        m.SetFloat("_emission", glow);
        r.Material = m;
    }
}
