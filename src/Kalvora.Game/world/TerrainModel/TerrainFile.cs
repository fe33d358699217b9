/*
 * Saves a TerrainData to a folder and loads it back into an existing one of the same resolution.
 * Save quantizes heights to 16 bits and weights to 8, encodes them through PngGrid and writes the
 * rest as JSON. Load works in stages: file presence and size, description, both images, then each
 * tree, building new arrays on the side. Only after the last check does it hand them to the
 * terrain, whose setters raise the change events.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>
/// A terrain kept in a folder: "heightmap.png" (16-bit grey, res × res, row 0 at the low z edge),
/// "layers.png" (8-bit RGBA, the four layer weights) and "terrain.json" (the grid's size and the
/// trees). Loading reads and checks all three before it changes anything.
/// </summary>
public static class TerrainFile
{
    public const string HeightmapName = "heightmap.png", LayersName = "layers.png", InfoName = "terrain.json";
    /// <summary>
    /// Load refuses any other number, so raising it shuts out folders saved before.
    /// </summary>
    public const int Format = 1;
    /// <summary>More trees than this in a file is not one of ours.</summary>
    public const int MaxTrees = 200_000;

    /// <summary>
    /// No height is kept, since trees stand on the ground; Load sets y to 0.
    /// </summary>
    sealed record TreeRecord(float X, float Z, int Prototype, float WidthScale, float HeightScale, float RotationRad, string Color);

    sealed record Info(int Format, int Res, float SizeX, float SizeY, float SizeZ, int Layers, List<TreeRecord> Trees);

    /// <summary>
    /// Names become snake case, so SizeX is stored as "size_x", and renaming a record property
    /// changes the file format. Unknown properties and numbers in quotes raise a JsonException,
    /// which Load turns into its message.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static void Save(TerrainData data, string folder)
    {
        Directory.CreateDirectory(folder);
        int res = data.Res;
        var h = data.RawHeights;
        var grey = new ushort[res * res];
        // Maps 0–1 onto the full 16-bit range: 0.5 becomes 32767.5 and is stored as 32768.
        for (int i = 0; i < grey.Length; i++) grey[i] = (ushort)MathF.Round(Math.Clamp(h[i], 0f, 1f) * 65535f);
        var a = data.RawAlphamap;
        var rgba = new byte[res * res * 4];
        // The image has four channels whatever the layer count: missing layers are written as 0,
        // and layers past the fourth are not stored.
        for (int i = 0; i < res * res; i++)
            for (int l = 0; l < 4; l++)
                rgba[i * 4 + l] = l < data.LayerCount ? (byte)MathF.Round(Math.Clamp(a[i * data.LayerCount + l], 0f, 1f) * 255f) : (byte)0;
        var info = new Info(Format, res, data.Size.X, data.Size.Y, data.Size.Z, data.LayerCount,
            data.Trees.Select(t => new TreeRecord(t.Position.X, t.Position.Z, t.Prototype, t.WidthScale, t.HeightScale, t.RotationRad, t.Color.ToHex())).ToList());
        // Written beside and then moved in, so a crash halfway never leaves a mixed set.
        Write(Path.Combine(folder, HeightmapName), PngGrid.EncodeGrey16(grey, res));
        Write(Path.Combine(folder, LayersName), PngGrid.EncodeRgba8(rgba, res));
        Write(Path.Combine(folder, InfoName), JsonSerializer.SerializeToUtf8Bytes(info, Json));
    }

    /// <summary>
    /// The temporary file sits in the target's folder, so the move is a rename on the same volume.
    /// If writing fails, the previous file at path is still whole, and a leftover temporary file is
    /// overwritten by the next save.
    /// </summary>
    static void Write(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Loads the folder into <paramref name="data"/>; false with a message, and the terrain untouched, when anything does not fit.</summary>
    public static bool Load(TerrainData data, string folder, out string error)
    {
        error = "";
        int res = data.Res;
        byte[] heightFile, layerFile, infoFile;
        try
        {
            foreach (var name in new[] { HeightmapName, LayersName, InfoName })
            {
                var f = new FileInfo(Path.Combine(folder, name));
                if (!f.Exists) { error = $"{name} is missing in {folder}"; return false; }
                // Checked from the file's metadata, before its content is read into memory.
                if (f.Length > 64L * 1024 * 1024) { error = $"{name} is too large to be a terrain"; return false; }
            }
            heightFile = File.ReadAllBytes(Path.Combine(folder, HeightmapName));
            layerFile = File.ReadAllBytes(Path.Combine(folder, LayersName));
            infoFile = File.ReadAllBytes(Path.Combine(folder, InfoName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that disappears or is locked between the check above and the
            // read.
            error = $"the terrain could not be read: {e.Message}";
            return false;
        }

        Info? info;
        try { info = JsonSerializer.Deserialize<Info>(infoFile, Json); }
        catch (JsonException e) { error = $"{InfoName} is not a terrain description: {e.Message}"; return false; }
        // A file holding just the JSON literal null parses without an exception and gives a null
        // info.
        if (info == null || info.Format != Format) { error = $"{InfoName} is not a terrain description of format {Format}"; return false; }
        if (info.Res != res) { error = $"the terrain is {info.Res} × {info.Res} points; this map needs {res} × {res}"; return false; }
        // A description without a tree list arrives with Trees null, so that is tested before
        // Count.
        if (info.Trees == null || info.Trees.Count > MaxTrees) { error = $"{InfoName} lists too many trees"; return false; }

        var grey = PngGrid.DecodeGrey16(heightFile, res, out var why);
        if (grey == null) { error = $"{HeightmapName}: {why}"; return false; }
        var rgba = PngGrid.DecodeRgba8(layerFile, res, out why);
        if (rgba == null) { error = $"{LayersName}: {why}"; return false; }

        var trees = new List<TreeInstance>(info.Trees.Count);
        foreach (var t in info.Trees)
        {
            // The ranges are written as negated matches so that NaN, which fails every comparison,
            // is refused too. The prototype must index one of this terrain's own prototypes.
            if (!(t.X is >= 0 and <= 1) || !(t.Z is >= 0 and <= 1) || t.Prototype < 0 || t.Prototype >= data.TreePrototypeCount
                || !(t.WidthScale is > 0 and < 100) || !(t.HeightScale is > 0 and < 100) || !float.IsFinite(t.RotationRad))
            {
                error = $"{InfoName} has a tree that does not fit this terrain";
                return false;
            }
            // An unreadable colour does not fail the load; the tree just gets no tint. White also
            // becomes null, because Save writes an untinted tree as white.
            Color? tint = Color.TryParseHex(t.Color, out var c) ? c : null;
            trees.Add(new TreeInstance(new Vector3(t.X, 0, t.Z), t.Prototype, t.WidthScale, t.HeightScale, t.RotationRad, tint == Color.White ? null : tint));
        }

        var heights = new float[res * res];
        for (int i = 0; i < heights.Length; i++) heights[i] = grey[i] / 65535f;
        var alphamap = new float[res * res * data.LayerCount];
        for (int i = 0; i < res * res; i++)
        {
            // Rounding to bytes can shift the total, so weights are divided by their actual sum
            // instead of 255: two layers at 0.5 are stored as 128 each and return as 128 / 256 =
            // 0.5. A sum of 0 gives zeros, as dividing would give NaN.
            float sum = 0;
            for (int l = 0; l < Math.Min(4, data.LayerCount); l++) sum += rgba[i * 4 + l];
            for (int l = 0; l < Math.Min(4, data.LayerCount); l++)
                alphamap[i * data.LayerCount + l] = sum > 0 ? rgba[i * 4 + l] / sum : 0f;
        }
        // The first change to the terrain, so every check that can return false belongs above.
        // Heights go in before trees, so a TreesChanged handler already sees the new ground.
        data.SetAll(heights, alphamap);
        data.SetTrees(trees);
        return true;
    }
}
