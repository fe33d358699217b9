using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>What building a map's geometry makes that is worth keeping between runs.</summary>
public sealed record MapGeometryParts(
    IReadOnlyList<TerrainChunk> TerrainChunks, HeightField Field, TerrainData Data, IReadOnlyList<RoadChunk> Roads, PropSet Props);

/// <summary>How a look into the cache went.</summary>
public enum CacheOutcome { Used, Missing, Stale, Damaged }

/// <summary>
/// The map's generated meshes, ground grid and ground data kept in one file under the data folder,
/// so a start reads them instead of making them again. The file carries a key made from the layout,
/// the game's build and this format's version, and a checksum of its contents: a file of other
/// content, another build or another version is stale, and a short, long or altered one is damaged.
/// Either way the caller builds afresh and writes a new file. Files are written whole beside the
/// old one and renamed over it, so a reader (another copy of the game starting too) sees the old
/// file or the new one, never half of one.
/// </summary>
public static class MapGeometryCache
{
    /// <summary>Raised whenever what is written changes shape.</summary>
    public const int FormatVersion = 1;

    static ReadOnlySpan<byte> Magic => "KVMAPGEO"u8;
    const int HeaderBytes = 8 + 4 + 32 + 8 + 32;
    /// <summary>Far more than a map's geometry; a file past it is not read at all.</summary>
    const long MaxFileBytes = 512L << 20;

    public static string FileFor(string dir, MapLayout layout) => Path.Combine(dir, $"{layout.Name.ToLowerInvariant()}-geometry.bin");

    /// <summary>The layout, the game's build and the format: any change of them makes another key.</summary>
    public static byte[] KeyFor(MapLayout layout)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(FormatVersion));
        hash.AppendData(BitConverter.GetBytes(BitConverter.IsLittleEndian));
        hash.AppendData(typeof(MapGeometryCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(JsonSerializer.SerializeToUtf8Bytes(layout, ContentLoader.Options));
        return hash.GetHashAndReset();
    }

    /// <summary>The cached parts when the file is there, of this key and whole; null with the reason otherwise.</summary>
    public static MapGeometryParts? TryRead(string path, byte[] key, out CacheOutcome outcome, out string reason)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                (outcome, reason) = (CacheOutcome.Missing, "there is none yet");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                (outcome, reason) = (CacheOutcome.Damaged, $"it is {info.Length} bytes long");
                return null;
            }
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            (outcome, reason) = (CacheOutcome.Damaged, $"it cannot be read ({ex.Message})");
            return null;
        }
        if (file.Length < HeaderBytes || !file.AsSpan(0, 8).SequenceEqual(Magic))
        {
            (outcome, reason) = (CacheOutcome.Damaged, file.Length == 0 ? "it is empty" : "it is not a map cache");
            return null;
        }
        int version = BitConverter.ToInt32(file, 8);
        if (version != FormatVersion)
        {
            (outcome, reason) = (CacheOutcome.Stale, $"it is of format {version}, this game writes {FormatVersion}");
            return null;
        }
        if (!file.AsSpan(12, 32).SequenceEqual(key))
        {
            (outcome, reason) = (CacheOutcome.Stale, "the map or the game changed since it was written");
            return null;
        }
        long length = BitConverter.ToInt64(file, 44);
        if (length != file.Length - HeaderBytes)
        {
            (outcome, reason) = (CacheOutcome.Damaged, $"it holds {file.Length - HeaderBytes} bytes of the {length} it should");
            return null;
        }
        var body = file.AsSpan(HeaderBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(52, 32)))
        {
            (outcome, reason) = (CacheOutcome.Damaged, "its checksum does not match");
            return null;
        }
        try
        {
            var parts = Decode(new Reader(file, HeaderBytes));
            (outcome, reason) = (CacheOutcome.Used, "");
            return parts;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or OverflowException)
        {
            (outcome, reason) = (CacheOutcome.Damaged, $"its contents do not make a map ({ex.Message})");
            return null;
        }
    }

    /// <summary>Writes the parts under the key: into a file of its own first, then renamed over the old one.</summary>
    public static void Write(string path, byte[] key, MapGeometryParts parts)
    {
        var body = new Writer();
        Encode(body, parts);
        var payload = body.ToArray();
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header);
        BitConverter.TryWriteBytes(header.AsSpan(8), FormatVersion);
        key.CopyTo(header, 12);
        BitConverter.TryWriteBytes(header.AsSpan(44), (long)payload.Length);
        SHA256.HashData(payload).CopyTo(header, 52);

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(payload);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    // ---- the contents: meshes once each (shared ones stay shared), then the parts referring to them ----

    static void Encode(Writer w, MapGeometryParts p)
    {
        var meshes = new List<Mesh>();
        var ids = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        int Id(Mesh m)
        {
            if (!ids.TryGetValue(m, out int id)) { ids[m] = id = meshes.Count; meshes.Add(m); }
            return id;
        }
        // Ids first, so the table can be written ahead of what uses it.
        foreach (var c in p.TerrainChunks) Id(c.Mesh);
        foreach (var r in p.Roads) { Id(r.Asphalt); Id(r.Markings); }
        foreach (var b in p.Props.Batches) Id(b.Mesh);
        foreach (var u in p.Props.Unique) Id(u.Mesh);

        w.Int(meshes.Count);
        foreach (var m in meshes)
        {
            w.String(m.Name);
            w.Array<Vector3>(m.Vertices);
            w.Array<Vector3>(m.Normals);
            w.Array<Color>(m.Colors);
            w.Array<Vector2>(m.UV);
            w.Array<int>(m.Indices);
        }

        w.Int(p.TerrainChunks.Count);
        foreach (var c in p.TerrainChunks)
        {
            w.Int(c.ChunkX); w.Int(c.ChunkZ); w.Int(Id(c.Mesh));
            w.Value(c.Origin); w.Value(c.Bounds);
        }

        var f = p.Field;
        w.Int(f.SamplesX); w.Int(f.SamplesZ);
        w.Float(f.OriginX); w.Float(f.OriginZ); w.Float(f.CellSizeM);
        w.Bytes(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref f.Heights[0, 0], f.Heights.Length)));

        var d = p.Data;
        w.Int(d.Res); w.Value(d.Size); w.Value(d.Position); w.Int(d.LayerCount); w.Int(d.TreePrototypeCount);
        w.Array(d.RawHeights);
        w.Array(d.RawAlphamap);

        w.Int(p.Roads.Count);
        foreach (var r in p.Roads)
        {
            w.Int(r.ChunkX); w.Int(r.ChunkZ); w.Int(Id(r.Asphalt)); w.Int(Id(r.Markings)); w.Value(r.Bounds);
        }

        w.Int(p.Props.Batches.Count);
        foreach (var b in p.Props.Batches)
        {
            w.String(b.Name); w.Int(Id(b.Mesh));
            w.Array<PropInstance>(b.Instances is PropInstance[] a ? a : b.Instances.ToArray());
        }
        w.Int(p.Props.Unique.Count);
        foreach (var u in p.Props.Unique)
        {
            w.String(u.Name); w.Int(Id(u.Mesh)); w.Value(u.Position); w.Float(u.YawDeg);
            w.Int(u.Solids == null ? -1 : 1);
            if (u.Solids != null) w.Array<SolidBox>(u.Solids is SolidBox[] s ? s : u.Solids.ToArray());
        }
    }

    static MapGeometryParts Decode(Reader r)
    {
        var meshes = new Mesh[r.Count(32)];
        for (int i = 0; i < meshes.Length; i++)
        {
            var m = new Mesh { Name = r.String() };
            m.Vertices = r.Array<Vector3>();
            m.Normals = r.Array<Vector3>();
            m.Colors = r.Array<Color>();
            m.UV = r.Array<Vector2>();
            m.Indices = r.Array<int>();
            foreach (int index in m.Indices)
                if ((uint)index >= (uint)m.Vertices.Length) throw new InvalidDataException($"mesh {m.Name} points past its vertices");
            meshes[i] = m;
        }
        Mesh MeshAt(int id) => (uint)id < (uint)meshes.Length ? meshes[id] : throw new InvalidDataException($"no mesh {id}");

        var chunks = new TerrainChunk[r.Count(16)];
        for (int i = 0; i < chunks.Length; i++)
            chunks[i] = new TerrainChunk(r.Int(), r.Int(), MeshAt(r.Int()), r.Value<Vector3>(), r.Value<Bounds>());

        int sx = r.Int(), sz = r.Int();
        if (sx < 2 || sz < 2 || (long)sx * sz > 1 << 26) throw new InvalidDataException($"a ground grid of {sx} × {sz}");
        float ox = r.Float(), oz = r.Float(), cell = r.Float();
        var heights = new float[sx, sz];
        r.Bytes(MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref heights[0, 0], heights.Length)));
        var field = new HeightField(heights, ox, oz, cell);

        int res = r.Int();
        var size = r.Value<Vector3>();
        var position = r.Value<Vector3>();
        int layers = r.Int(), prototypes = r.Int();
        var data = new TerrainData(res, size, position, layers, prototypes, r.Array<float>(), r.Array<float>());

        var roads = new RoadChunk[r.Count(20)];
        for (int i = 0; i < roads.Length; i++)
            roads[i] = new RoadChunk(r.Int(), r.Int(), MeshAt(r.Int()), MeshAt(r.Int()), r.Value<Bounds>());

        var batches = new PropBatch[r.Count(8)];
        for (int i = 0; i < batches.Length; i++)
            batches[i] = new PropBatch(r.String(), MeshAt(r.Int()), r.Array<PropInstance>());
        var unique = new PlacedMesh[r.Count(24)];
        for (int i = 0; i < unique.Length; i++)
        {
            string name = r.String();
            var mesh = MeshAt(r.Int());
            var at = r.Value<Vector3>();
            float yaw = r.Float();
            var solids = r.Int() < 0 ? null : r.Array<SolidBox>();
            unique[i] = new PlacedMesh(name, mesh, at, yaw, solids);
        }
        if (!r.AtEnd) throw new InvalidDataException("bytes are left over");
        return new MapGeometryParts(chunks, field, data, roads, new PropSet(batches, unique));
    }

    sealed class Writer
    {
        readonly MemoryStream stream = new(16 << 20);

        public void Bytes(ReadOnlySpan<byte> bytes) => stream.Write(bytes);
        public void Int(int v) => Value(v);
        public void Float(float v) => Value(v);
        public void Value<T>(T v) where T : unmanaged => Bytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in v)));

        public void Array<T>(ReadOnlySpan<T> items) where T : unmanaged
        {
            Int(items.Length);
            Bytes(MemoryMarshal.AsBytes(items));
        }

        public void String(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            Int(bytes.Length);
            Bytes(bytes);
        }

        public byte[] ToArray() => stream.ToArray();
    }

    /// <summary>Reads back what <see cref="Writer"/> wrote; a count or length that does not fit what is left throws.</summary>
    sealed class Reader(byte[] data, int start)
    {
        int at = start;

        public bool AtEnd => at == data.Length;

        ReadOnlySpan<byte> Take(long n)
        {
            if (n < 0 || n > data.Length - at) throw new InvalidDataException($"{n} bytes wanted where {data.Length - at} are left");
            var span = data.AsSpan(at, (int)n);
            at += (int)n;
            return span;
        }

        public T Value<T>() where T : unmanaged => MemoryMarshal.Read<T>(Take(Unsafe.SizeOf<T>()));
        public int Int() => Value<int>();
        public float Float() => Value<float>();
        public void Bytes(Span<byte> into) => Take(into.Length).CopyTo(into);

        /// <summary>A count of items at least <paramref name="minBytes"/> long each, checked against what is left.</summary>
        public int Count(int minBytes)
        {
            int n = Int();
            if (n < 0 || (long)n * minBytes > data.Length - at) throw new InvalidDataException($"a count of {n}");
            return n;
        }

        public T[] Array<T>() where T : unmanaged
        {
            int n = Int();
            int size = Unsafe.SizeOf<T>();
            if (n < 0 || (long)n * size > data.Length - at) throw new InvalidDataException($"an array of {n}");
            return MemoryMarshal.Cast<byte, T>(Take((long)n * size)).ToArray();
        }

        public string String()
        {
            int n = Int();
            return Encoding.UTF8.GetString(Take(n));
        }
    }
}
