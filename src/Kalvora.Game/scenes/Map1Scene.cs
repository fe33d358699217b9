using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.scenes;

/// <summary>Builds a map from its layout: ground, roads, buildings, trees, the service places and the cinematic spots; "Map1" also gets its jobs.</summary>
public static class Map1Scene
{
    public static void Build(Scene scene, ContentDb content, MapLayout map, float? startHour = null)
    {
        Map1Geometry geometry;
        using (StartupTimeline.Phase("waiting for the map's meshes")) geometry = Map1Geometry.For(map);
        var assets = Assets.Shared;
        var root = new GameObject("map_root");
        int ground = LayerMask.NameToLayer("ground");

        var terrainRoot = new GameObject("terrain", root.Transform) { Layer = ground };
        var renderers = new MeshRenderer[geometry.TerrainChunks.Count];
        foreach (var chunk in geometry.TerrainChunks)
            renderers[chunk.ChunkZ * geometry.ChunksPerSide + chunk.ChunkX] =
                Renderer(terrainRoot, chunk.Mesh.Name, chunk.Mesh, assets.Terrain, ground).GetComponent<MeshRenderer>()!;
        var collider = terrainRoot.AddComponent<TerrainCollider>();
        collider.SolverStride = 2;
        // Small solver chunks: an edit rebuilds only the few under the brush.
        collider.SolverChunkCells = 8;
        // This run's own copy of the ground: the editor changes it, the next start shows it as authored.
        var live = terrainRoot.AddComponent<LiveTerrain>();
        live.TreeMeshes = geometry.TreeMeshes;
        live.TreeMaterial = tint => assets.Tinted(assets.Tree, tint);
        live.Attach(geometry.AuthoredTerrain.Clone(), renderers, geometry.ChunksPerSide, collider);
        GroundLook.Apply(assets.Terrain, map.Terrain);
        var editor = new GameObject("terrain_editor", root.Transform).AddComponent<world.terrain_editor>();
        editor._terrain = live;
        editor.mask_road = LayerMask.GetMask("ground");
        editor.maxtree = map.Terrain.Editor.MaxTreesPerFrame;
        editor.SetBrushSize(map.Terrain.Editor.BrushSizesCells[Math.Min(1, map.Terrain.Editor.BrushSizesCells.Count - 1)]);
        editor.strength = map.Terrain.Editor.StrengthsPerS[Math.Min(1, map.Terrain.Editor.StrengthsPerS.Count - 1)];
        // Roads and the paved yards of the places are hard; everything else is soft ground that dirties the truck.
        var surface = terrainRoot.AddComponent<GroundMaterial>();
        var index = geometry.Terrain.Index;
        surface.kindAt = p =>
        {
            var xz = new Vector2(p.X, p.Z);
            return index.DistanceToRoadEdge(xz) <= 0.3f || index.DistanceToPlace(xz) <= 0f ? GroundKind.Hard : GroundKind.Soft;
        };

        var roadRoot = new GameObject("roads", root.Transform) { Layer = ground };
        foreach (var chunk in geometry.RoadChunks)
        {
            Renderer(roadRoot, $"road_{chunk.ChunkX}_{chunk.ChunkZ}", chunk.Asphalt, assets.Road, ground);
            Renderer(roadRoot, $"marking_{chunk.ChunkX}_{chunk.ChunkZ}", chunk.Markings, assets.Marking, ground);
        }
        if (geometry.Water != null)
        {
            var sea = Renderer(root, "sea", geometry.Water, assets.Water, 0);
            var tint = sea.AddComponent<world.scroll_offset>();
            if (map.Terrain.Coast is { } coast && Color.TryParseHex(coast.WaterColor, out var water)) tint.watercolor = water;
        }

        var glow = BuildProps(root, geometry.Props, assets);
        BuildPlaces(root, map);
        if (map.Name == ContentLoader.Map1Name)
        {
            Map1Missions.Build(root, content);
            FestiveDecorations.Build(root, map, geometry.Terrain, assets.World, root.Transform.Find("map_manager")?.GameObject.GetComponent<missions.map_manager>());
        }
        CinematicSpots.Build(root, map, geometry.Terrain);
        if (map.DayNight is { } day) DayNightRig.Build(root, day, startHour, glow, assets);
        TrafficRig.Build(root, content.Traffic, map, geometry.Terrain, core.game_manager.GM?.traffic_spawner?.Transform, assets);
        MapRegions.Build(root, map);

        // The lighting setting reaches the tinted copies made for this map too.
        if (core.game_manager.GM is { } gm)
            foreach (var m in assets.Diffuse)
                if (!gm.diffuse_material.Contains(m)) gm.diffuse_material.Add(m);
    }

    /// <summary>
    /// Buildings and lamps as many renderers sharing a few meshes (drawn instanced), and the
    /// one-off structures. Window panes and lamp glass go under roots of their own, which the
    /// day-night rig switches; those two roots are returned.
    /// </summary>
    static (GameObject Windows, GameObject Lamps) BuildProps(GameObject root, PropSet props, Assets assets)
    {
        var propRoot = new GameObject("props", root.Transform);
        var windows = new GameObject("building_glow", root.Transform);
        var lamps = new GameObject("street_lights", root.Transform);
        foreach (var batch in props.Batches)
        {
            if (batch.Name == "street_lamp_glass")
            {
                DayNightRig.StreetLights(lamps, batch, assets);
                continue;
            }
            if (batch.Name.StartsWith("windows", StringComparison.Ordinal))
            {
                DayNightRig.Windows(windows, batch, assets);
                continue;
            }
            if (batch.Name.StartsWith("tree", StringComparison.Ordinal)) continue; // the terrain's own trees
            var group = new GameObject(batch.Name, propRoot.Transform);
            // Roofs too, so the cameras do not sink into them.
            bool isWall = batch.Name.StartsWith("walls", StringComparison.Ordinal) || batch.Name.StartsWith("roof", StringComparison.Ordinal);
            var baseMaterial = assets.Building;
            int i = 0;
            foreach (var inst in batch.Instances)
            {
                var go = Renderer(group, $"{batch.Name}_{i++}", batch.Mesh, assets.Tinted(baseMaterial, inst.Tint), 0);
                go.Transform.LocalPosition = inst.Position;
                go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, inst.YawDeg, 0));
                go.Transform.LocalScale = inst.Scale;
                if (isWall) AddSolid(go, batch.Mesh);
            }
        }
        foreach (var placed in props.Unique)
        {
            var go = Renderer(propRoot, placed.Name, placed.Mesh, assets.World, 0);
            go.Transform.LocalPosition = placed.Position;
            go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, placed.YawDeg, 0));
            AddSolids(go, placed.Solids);
        }
        return (windows, lamps);
    }

    /// <summary>The structure's solid boxes, each a static box collider on a child in the structure's axes.</summary>
    static void AddSolids(GameObject structure, IReadOnlyList<SolidBox>? solids)
    {
        if (solids == null) return;
        int i = 0;
        foreach (var s in solids)
        {
            var go = new GameObject($"solid_{i++}", structure.Transform) { Layer = structure.Layer };
            go.Transform.LocalPosition = s.Center;
            go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, s.YawDeg, 0));
            go.AddComponent<BoxCollider>().Size = s.Size;
        }
    }

    /// <summary>A static box round the mesh, so trucks and walkers stop at walls and the cameras stay out of roofs.</summary>
    static void AddSolid(GameObject go, Mesh mesh)
    {
        var box = go.AddComponent<BoxCollider>();
        var b = mesh.Bounds;
        box.Size = b.Size;
        box.Center = b.Center;
    }

    internal static GameObject Renderer(GameObject parent, string name, Mesh mesh, Material material, int layer)
    {
        var go = new GameObject(name, parent.Transform) { Layer = layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>One object per service place and mission site, each with its trigger volume; the services attach to them.</summary>
    static void BuildPlaces(GameObject root, MapLayout map)
    {
        var places = new GameObject("places", root.Transform);
        foreach (var (key, place) in map.Places.All())
            Place(places, key, place);
        ServicePoints.Attach(places, map);
        Searchlights.Build(places);
        var sites = new GameObject("mission_sites", root.Transform);
        foreach (var site in map.MissionSites)
            Place(sites, site.Id, site);
    }

    static GameObject Place(GameObject parent, string name, PlaceDef place)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = place.PositionM.ToVector3();
        go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, place.YawDeg, 0));
        var trigger = new GameObject("trigger", go.Transform);
        trigger.Transform.LocalPosition = place.TriggerLocalM?.ToVector3() ?? new Vector3(0, place.TriggerSizeM.Y / 2, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = place.TriggerSizeM.ToVector3();
        box.IsTrigger = true;
        return go;
    }
}

/// <summary>The meshes of a map layout, made once per run and shared by every load of the map.</summary>
public sealed class Map1Geometry
{
    public required Terrain Terrain { get; init; }
    public required IReadOnlyList<TerrainChunk> TerrainChunks { get; init; }
    public required world.MapGeometry.HeightField Field { get; init; }
    public required IReadOnlyList<RoadChunk> RoadChunks { get; init; }
    public Mesh? Water { get; init; }
    public required PropSet Props { get; init; }
    /// <summary>The ground as authored: heights, layers and trees. Each run edits a clone.</summary>
    public required TerrainData AuthoredTerrain { get; init; }
    public int ChunksPerSide { get; init; } = 8;
    /// <summary>Tree prototypes: 0 the round tree, 1 the palm.</summary>
    public required Mesh[] TreeMeshes { get; init; }

    static readonly Dictionary<MapLayout, Lazy<Map1Geometry>> builds = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Starts making the meshes on a worker thread, so they are ready when the map loads. With a
    /// cache folder they are read from there when a whole file of this layout and build is there,
    /// and written there when they had to be made.
    /// </summary>
    public static void Prewarm(MapLayout layout, string? cacheDir = null)
    {
        var lazy = Entry(layout, cacheDir);
        if (!lazy.IsValueCreated) Task.Run(() => lazy.Value);
    }

    /// <summary>The meshes of the layout; waits for a build already running.</summary>
    public static Map1Geometry For(MapLayout layout) => Entry(layout, null).Value;

    static Lazy<Map1Geometry> Entry(MapLayout layout, string? cacheDir)
    {
        lock (builds)
        {
            if (!builds.TryGetValue(layout, out var lazy))
                builds[layout] = lazy = new Lazy<Map1Geometry>(() => Make(layout, cacheDir), LazyThreadSafetyMode.ExecutionAndPublication);
            return lazy;
        }
    }

    internal static Map1Geometry Make(MapLayout layout, string? cacheDir)
    {
        using var phase = StartupTimeline.Phase($"{layout.Name} meshes");
        Terrain terrain;
        using (StartupTimeline.Phase("height field")) terrain = new Terrain(layout);
        Mesh? water = terrain.BuildWater();
        string? path = cacheDir == null ? null : MapGeometryCache.FileFor(cacheDir, layout);
        byte[]? key = null;
        // The cache only saves time: whatever goes wrong with it, the map is made as without one.
        if (path != null)
        {
            using var read = StartupTimeline.Phase("cache read");
            try
            {
                using (StartupTimeline.Phase("cache key")) key = MapGeometryCache.KeyFor(layout);
                if (MapGeometryCache.TryRead(path, key, out var outcome, out string reason) is { } cached)
                {
                    Log.Info($"{layout.Name}: meshes read from {path}");
                    return Assemble(terrain, water, cached);
                }
                if (outcome == CacheOutcome.Damaged) Log.Warning($"{layout.Name}: the meshes' cache {path} is damaged ({reason}); making them afresh");
                else Log.Info($"{layout.Name}: no cached meshes to use ({reason}); making them");
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"{layout.Name}: the meshes' cache {path} could not be read ({ex.Message}); making them afresh");
            }
        }
        var parts = Build(terrain);
        if (path != null && key != null)
        {
            using var write = StartupTimeline.Phase("cache write");
            try { MapGeometryCache.Write(path, key, parts); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"{layout.Name}: the meshes could not be cached in {path} ({ex.Message}); the next start makes them again");
            }
        }
        return Assemble(terrain, water, parts);
    }

    /// <summary>The generated parts, made afresh from the terrain.</summary>
    internal static MapGeometryParts Build(Terrain terrain)
    {
        // The parts only read the terrain, so they are made side by side.
        var ground = Task.Run(() => { using (StartupTimeline.Phase("ground")) return terrain.BuildGround(); });
        var roads = Task.Run(() => { using (StartupTimeline.Phase("roads")) return Roads.Build(terrain); });
        var props = Task.Run(() => { using (StartupTimeline.Phase("props")) return world.MapGeometry.Props.Build(terrain); });
        var (chunks, field, data) = ground.Result;
        return new MapGeometryParts(chunks, field, data, roads.Result, props.Result);
    }

    static Map1Geometry Assemble(Terrain terrain, Mesh? water, MapGeometryParts parts)
    {
        var (chunks, field, data) = (parts.TerrainChunks, parts.Field, parts.Data);
        var set = parts.Props;
        var round = set.Batches.FirstOrDefault(b => b.Name == "tree_round");
        var palm = set.Batches.FirstOrDefault(b => b.Name == "tree_palm");
        var meshes = new[] { round?.Mesh ?? PropMeshes.RoundTree(), palm?.Mesh ?? PropMeshes.Palm() };
        TreeInstance Normalized(PropInstance p, int proto) => new(
            new Vector3((p.Position.X - data.Position.X) / data.Size.X, 0, (p.Position.Z - data.Position.Z) / data.Size.Z),
            proto, p.Scale.X, p.Scale.Y, p.YawDeg * MathF.PI / 180f, p.Tint);
        var trees = (round?.Instances ?? []).Select(p => Normalized(p, 0)).Concat((palm?.Instances ?? []).Select(p => Normalized(p, 1)));
        data.SetTrees(trees);
        return new Map1Geometry
        {
            Terrain = terrain,
            TerrainChunks = chunks,
            Field = field,
            RoadChunks = parts.Roads,
            Water = water,
            Props = set,
            AuthoredTerrain = data,
            TreeMeshes = meshes,
        };
    }
}
