/*
 * Checks the file that keeps the map's built meshes by going through both the cache's own read and
 * write calls and Map1Geometry.Make, which tries the file first and builds and rewrites when it
 * cannot use it. Each test works in its own temp folder and its own ambient host context, whose
 * log tells which way Make went. Results are compared exactly with one fresh build shared by the
 * class. The damage cases edit a good file's bytes, so they depend on the file's layout: version,
 * key and checksum in the header, then the contents.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.scenes;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.Tests.world.MapGeometry;

/// <summary>
/// The map's meshes kept in the data folder between runs: read back they make the same world as
/// made afresh; a file of other content, of another format or damaged in any way is never used,
/// and the map is made again and the file written anew.
/// </summary>
public sealed class MapGeometryCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here; the folder is not created, so the first Make of a test meets a
    /// missing folder as well as a missing file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kalvora-mapcache-" + Guid.NewGuid().ToString("N")[..8]);
    readonly HostContext context = new();
    readonly HostContext.AmbientScope ambient;

    /// <summary>
    /// Entering the context makes it the ambient one, so what the map code logs lands in the log
    /// that Logged searches. It must stay entered until Dispose.
    /// </summary>
    public MapGeometryCacheTests() => ambient = context.Enter();

    public void Dispose()
    {
        ambient.Dispose();
        // A test may end with no folder there, as when the path was used for a plain file that is
        // already deleted; that is not a failure.
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    static MapLayout Layout => MapFixture.Layout;
    bool Logged(string part) => context.Log.Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));
    string FilePath => MapGeometryCache.FileFor(dir, Layout);

    // One fresh build of the real map for the whole class: what every read-back is held against.
    static readonly Lazy<MapGeometryParts> fresh = new(() => Map1Geometry.Build(new Terrain(Layout)));

    [Fact]
    public void The_world_read_from_the_cache_is_the_one_made_afresh()
    {
        // The first call finds nothing, builds and writes; the second must take the file. The log
        // lines prove which way each went, since equal results alone would not.
        var made = Map1Geometry.Make(Layout, dir);
        Assert.True(File.Exists(FilePath));
        Assert.True(Logged("no cached meshes to use (there is none yet)"));

        var read = Map1Geometry.Make(Layout, dir);
        Assert.True(Logged($"Map1: meshes read from {FilePath}"));
        SameParts(fresh.Value, new MapGeometryParts(read.TerrainChunks, read.Field, read.AuthoredTerrain, read.RoadChunks, read.Props));

        // What the physics ground is made of: the heights the live terrain hands the collider.
        var a = made.AuthoredTerrain;
        var b = read.AuthoredTerrain;
        // Exact equality, with no tolerance: a collider made from cached heights must match one
        // made from a fresh build at each sample.
        for (int x = 0; x < a.Res; x++)
            for (int z = 0; z < a.Res; z++)
                Assert.Equal(a.WorldHeight(x, z), b.WorldHeight(x, z));
        Assert.Equal(a.Trees.ToArray(), b.Trees.ToArray());
        // Shared meshes stay shared: the trees the terrain plants are the tree batches' meshes.
        Assert.Same(read.Props.Batches.Single(p => p.Name == "tree_round").Mesh, read.TreeMeshes[0]);
        Assert.Same(read.Props.Batches.Single(p => p.Name == "tree_palm").Mesh, read.TreeMeshes[1]);
    }

    [Fact]
    public void Changed_content_is_made_afresh_and_the_cache_follows_it()
    {
        // Starts from a good file for the unchanged layout, so the only thing wrong with it later
        // is its key.
        MapGeometryCache.Write(FilePath, MapGeometryCache.KeyFor(Layout), fresh.Value);
        var raised = Layout with { Terrain = Layout.Terrain with { PlateauYM = Layout.Terrain.PlateauYM + 2f } };
        var key = MapGeometryCache.KeyFor(raised);
        Assert.NotEqual(MapGeometryCache.KeyFor(Layout), key);

        // A whole file with another key is Stale, not Damaged: nothing is broken, it just belongs
        // to other content.
        Assert.Null(MapGeometryCache.TryRead(FilePath, key, out var outcome, out _));
        Assert.Equal(CacheOutcome.Stale, outcome);

        var made = Map1Geometry.Make(raised, dir);
        Assert.True(Logged("no cached meshes to use (the map or the game changed since it was written)"));
        // The plateau was raised by 2, so this corner of the field must rise by 2. It is compared
        // to three decimals because adding to a float may round.
        Assert.Equal(fresh.Value.Field.Heights[0, 0] + 2f, made.Field.Heights[0, 0], 3);
        // Written again for the new content, and used from then on.
        Assert.NotNull(MapGeometryCache.TryRead(FilePath, key, out outcome, out _));
        Assert.Equal(CacheOutcome.Used, outcome);
        // Both layouts use the same path here, so writing the new content replaces the old, and
        // the old key no longer matches.
        Assert.Null(MapGeometryCache.TryRead(FilePath, MapGeometryCache.KeyFor(Layout), out outcome, out _));
        Assert.Equal(CacheOutcome.Stale, outcome);
    }

    /// <summary>
    /// Each row names the damage, the outcome expected and a piece of the reason. Stale stands for
    /// another format or another key, Damaged for bytes that cannot be a good file. A flipped key
    /// byte cannot be told from changed content, hence Stale.
    /// </summary>
    public static TheoryData<string, CacheOutcome, string> Damage => new()
    {
        { "empty", CacheOutcome.Damaged, "it is empty" },
        { "cut short", CacheOutcome.Damaged, "bytes of the" },
        { "one byte more", CacheOutcome.Damaged, "bytes of the" },
        { "garbage", CacheOutcome.Damaged, "it is not a map cache" },
        { "wrong version", CacheOutcome.Stale, "it is of format" },
        { "flipped byte", CacheOutcome.Damaged, "its checksum does not match" },
        { "flipped key byte", CacheOutcome.Stale, "the map or the game changed" },
        { "counts past the end, checksum right", CacheOutcome.Damaged, "its contents do not make a map" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_never_used_and_is_made_again(string damage, CacheOutcome expected, string reason)
    {
        var key = MapGeometryCache.KeyFor(Layout);
        MapGeometryCache.Write(FilePath, key, fresh.Value);
        File.WriteAllBytes(FilePath, Damaged(File.ReadAllBytes(FilePath), damage));

        // The cache is first read directly to pin outcome and reason; Make then has to log that
        // same reason.
        Assert.Null(MapGeometryCache.TryRead(FilePath, key, out var outcome, out string why));
        Assert.Equal(expected, outcome);
        Assert.Contains(reason, why);

        // The game makes the map as if there were no cache, says so, and leaves a good file behind.
        var made = Map1Geometry.Make(Layout, dir);
        // Only damage is worth a warning; a stale file is normal after a change and is logged as
        // info.
        Assert.Contains(context.Log.Entries, e => e.Message.Contains(why) && e.Level == (expected == CacheOutcome.Damaged ? LogLevel.Warning : LogLevel.Info));
        SameParts(fresh.Value, new MapGeometryParts(made.TerrainChunks, made.Field, made.AuthoredTerrain, made.RoadChunks, made.Props));
        Assert.NotNull(MapGeometryCache.TryRead(FilePath, key, out outcome, out _));
        Assert.Equal(CacheOutcome.Used, outcome);
    }

    /// <summary>
    /// Makes the broken file from a good one. Several cases edit the given array in place and
    /// return it, so the caller must pass bytes it no longer needs.
    /// </summary>
    static byte[] Damaged(byte[] good, string damage)
    {
        // Where the contents begin. The 32-byte SHA-256 checksum sits at 52 and ends at 84; the
        // version is at 8, and byte 20 lies within the key.
        const int Header = 84;
        switch (damage)
        {
            case "empty": return [];
            case "cut short": return good[..(good.Length / 2)];
            case "one byte more": return [.. good, 0];
            // A fixed pattern, the same in each run, and long enough not to be refused merely for
            // being shorter than a header. For example, i = 1 gives 7919 >> 3 = 989, whose low
            // byte is 221.
            case "garbage": return Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray();
            case "wrong version": BitConverter.TryWriteBytes(good.AsSpan(8), MapGeometryCache.FormatVersion + 1); return good;
            // Hits the middle of the contents and leaves the header intact, so only the checksum
            // can reveal it. XOR with a mask that is not zero is sure to change the byte.
            case "flipped byte": good[Header + (good.Length - Header) / 2] ^= 0x5A; return good;
            case "flipped key byte": good[20] ^= 0x01; return good;
            case "counts past the end, checksum right":
                // The mesh count, the first number of the contents, made huge; length and checksum fixed up to match.
                BitConverter.TryWriteBytes(good.AsSpan(Header), int.MaxValue / 2);
                // The number is overwritten in place, so the length still fits and only the
                // checksum needs renewing. Without that the file would be refused for its
                // checksum, and the reading of the impossible count would go untested.
                System.Security.Cryptography.SHA256.HashData(good.AsSpan(Header)).CopyTo(good, 52);
                return good;
            default: throw new ArgumentException(damage);
        }
    }

    [Fact]
    public void Games_writing_the_cache_at_once_leave_one_whole_file()
    {
        var key = MapGeometryCache.KeyFor(Layout);
        // Four writers share one path. The file must read back whole, and the folder must hold
        // nothing else, so no writer may leave a temporary file behind.
        Parallel.For(0, 4, _ => MapGeometryCache.Write(FilePath, key, fresh.Value));
        Assert.NotNull(MapGeometryCache.TryRead(FilePath, key, out var outcome, out _));
        Assert.Equal(CacheOutcome.Used, outcome);
        Assert.Equal([FilePath], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_only_costs_the_next_start_its_time()
    {
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(dir, "not a folder");
        try
        {
            // The target lies beneath a plain file, so its folder cannot be made. Make must still
            // return the map and only warn that nothing was kept.
            var made = Map1Geometry.Make(Layout, Path.Combine(dir, "cache"));
            Assert.Equal(fresh.Value.Field.Heights.Length, made.Field.Heights.Length);
            Assert.Contains(context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the next start makes them again"));
        }
        finally { File.Delete(dir); }
    }

    /// <summary>
    /// Compares two sets of parts exactly. Counts are checked before each indexed loop, so a
    /// missing item fails as a difference in count and not as an index error.
    /// </summary>
    static void SameParts(MapGeometryParts want, MapGeometryParts got)
    {
        Assert.Equal(want.TerrainChunks.Count, got.TerrainChunks.Count);
        for (int i = 0; i < want.TerrainChunks.Count; i++)
        {
            var (w, g) = (want.TerrainChunks[i], got.TerrainChunks[i]);
            Assert.Equal((w.ChunkX, w.ChunkZ, w.Origin, w.Bounds), (g.ChunkX, g.ChunkZ, g.Origin, g.Bounds));
            SameMesh(w.Mesh, g.Mesh);
        }
        // Cast flattens the two-dimensional array, so the heights are compared one by one in row
        // order.
        Assert.Equal(want.Field.Heights.Cast<float>(), got.Field.Heights.Cast<float>());
        Assert.Equal((want.Field.OriginX, want.Field.OriginZ, want.Field.CellSizeM), (got.Field.OriginX, got.Field.OriginZ, got.Field.CellSizeM));
        Assert.Equal((want.Data.Res, want.Data.Size, want.Data.Position, want.Data.LayerCount), (got.Data.Res, got.Data.Size, got.Data.Position, got.Data.LayerCount));
        Assert.True(want.Data.RawHeights.SequenceEqual(got.Data.RawHeights));
        Assert.True(want.Data.RawAlphamap.SequenceEqual(got.Data.RawAlphamap));
        Assert.Equal(want.Roads.Count, got.Roads.Count);
        for (int i = 0; i < want.Roads.Count; i++)
        {
            Assert.Equal((want.Roads[i].ChunkX, want.Roads[i].ChunkZ, want.Roads[i].Bounds), (got.Roads[i].ChunkX, got.Roads[i].ChunkZ, got.Roads[i].Bounds));
            SameMesh(want.Roads[i].Asphalt, got.Roads[i].Asphalt);
            SameMesh(want.Roads[i].Markings, got.Roads[i].Markings);
        }
        // The names are compared as a sequence, which covers both count and order before the
        // batches are paired by index.
        Assert.Equal(want.Props.Batches.Select(b => b.Name), got.Props.Batches.Select(b => b.Name));
        for (int i = 0; i < want.Props.Batches.Count; i++)
        {
            SameMesh(want.Props.Batches[i].Mesh, got.Props.Batches[i].Mesh);
            Assert.Equal(want.Props.Batches[i].Instances, got.Props.Batches[i].Instances);
        }
        Assert.Equal(want.Props.Unique.Count, got.Props.Unique.Count);
        for (int i = 0; i < want.Props.Unique.Count; i++)
        {
            var (w, g) = (want.Props.Unique[i], got.Props.Unique[i]);
            Assert.Equal((w.Name, w.Position, w.YawDeg), (g.Name, g.Position, g.YawDeg));
            Assert.Equal(w.Solids, g.Solids);
            SameMesh(w.Mesh, g.Mesh);
        }
    }

    /// <summary>
    /// Floats are compared without tolerance, since the cache has to give back the values that were
    /// stored and not close ones.
    /// </summary>
    static void SameMesh(Mesh want, Mesh got)
    {
        Assert.Equal(want.Name, got.Name);
        Assert.Equal(want.Vertices, got.Vertices);
        Assert.Equal(want.Normals, got.Normals);
        Assert.Equal(want.Colors, got.Colors);
        Assert.Equal(want.UV, got.UV);
        Assert.Equal(want.Indices, got.Indices);
        Assert.Equal(want.Bounds, got.Bounds);
    }
}
