using Kalvora.Engine;
using Raylib_cs;
using EMesh = Kalvora.Engine.Rendering.Mesh;
using ETexture = Kalvora.Engine.Rendering.Texture;

namespace Kalvora.Desktop.Backend;

/// <summary>A mesh on the GPU, uploaded against one version of its source.</summary>
public sealed class GpuMesh
{
    public required EMesh Source;
    public required Mesh[] Parts;
    public int Version;
    public float MinY, Height;
    public long LastUsed;
}

public sealed class GpuTexture
{
    public required ETexture Source;
    public Texture2D Texture;
    /// <summary>For a camera's target: the framebuffer the texture belongs to.</summary>
    public RenderTexture2D? Target;
    public bool Loaded;
    public int Version;
    public long LastUsed;
    /// <summary>Pixels that changed after their first upload (the maps): updated in place, without mipmaps.</summary>
    public bool Changing;
}

/// <summary>
/// Meshes and textures uploaded once and again when their version changes. Entries not drawn for a
/// while are unloaded, so scene changes do not pile up GPU memory.
/// </summary>
public sealed class GpuCache : IDisposable
{
    readonly List<GpuMesh> meshes = new();
    readonly List<GpuTexture> textures = new();
    readonly HashSet<string> reportedTextures = new();
    readonly string? contentDir;
    long frame;

    public GpuCache(string? contentDir) => this.contentDir = contentDir;

    public int MeshCount => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 600 == 0) Purge(600);
    }

    public GpuMesh? Get(EMesh? mesh)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return null;
        if (mesh.BackendHandle is GpuMesh g && ReferenceEquals(g.Source, mesh))
        {
            if (g.Version != mesh.Version)
            {
                Unload(g);
                Fill(g, mesh);
            }
            g.LastUsed = frame;
            return g.Parts.Length > 0 ? g : null;
        }
        g = new GpuMesh { Source = mesh, Parts = Array.Empty<Mesh>() };
        Fill(g, mesh);
        g.LastUsed = frame;
        mesh.BackendHandle = g;
        meshes.Add(g);
        return g.Parts.Length > 0 ? g : null;
    }

    static void Fill(GpuMesh g, EMesh mesh)
    {
        g.Parts = MeshUpload.Upload(mesh);
        g.Version = mesh.Version;
        g.MinY = mesh.Bounds.Min.Y;
        g.Height = mesh.Bounds.Size.Y;
    }

    /// <summary>The texture on the GPU, or null when there is none or it could not be read (logged once).</summary>
    public unsafe Texture2D? Get(ETexture? texture)
    {
        if (texture == null) return null;
        if (texture.BackendHandle is not GpuTexture g || !ReferenceEquals(g.Source, texture))
        {
            g = new GpuTexture { Source = texture, Version = int.MinValue };
            texture.BackendHandle = g;
            textures.Add(g);
        }
        g.LastUsed = frame;
        // Made only where a camera draws into it, before the frame's own target is bound: making a
        // framebuffer unbinds the one being drawn into. Until then the surface shows plain.
        if (texture.IsRenderTarget) return g.Target?.Texture;
        if (g.Version == texture.Version) return g.Loaded ? g.Texture : null;
        bool hasPixels = texture.Pixels is { } pixels && texture.Width > 0 && texture.Height > 0 && pixels.Length >= texture.Width * texture.Height * 4;
        // Pixels that change again and again (the minimap follows the truck every frame) are written
        // into the texture they have: a new texture and its mipmaps each time cost a software
        // renderer several milliseconds a frame, and a picture drawn at its own size needs no mipmaps.
        if (g.Loaded && hasPixels && g.Changing && g.Texture.Width == texture.Width && g.Texture.Height == texture.Height)
        {
            g.Version = texture.Version;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            return g.Texture;
        }
        if (g.Loaded && hasPixels) g.Changing = true;
        if (g.Loaded) Raylib.UnloadTexture(g.Texture);
        g.Loaded = false;
        g.Version = texture.Version;
        bool mipsMade = false;
        if (hasPixels && !g.Changing && texture.Width * texture.Height <= MipChain.MaxPixels)
        {
            // A small picture's mipmaps are made here: the driver's own mipmap pass costs a software
            // renderer a shader build of about 100 ms the first time, on the first frame with the map.
            var chain = MipChain.Build(texture.Pixels!, texture.Width, texture.Height, out int levels);
            fixed (byte* p = chain)
            {
                var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(img);
            }
            mipsMade = true;
        }
        else if (hasPixels)
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(img);
            }
        }
        else if (texture.Path is { } path && Resolve(path) is { } file)
        {
            g.Texture = Raylib.LoadTexture(file);
        }
        if (g.Texture.Id == 0)
        {
            if (reportedTextures.Add(texture.Path ?? texture.Name))
                Log.Warning($"texture '{texture.Path ?? texture.Name}' cannot be read; drawing without it");
            return null;
        }
        g.Loaded = true;
        if (g.Changing)
        {
            Raylib.SetTextureFilter(g.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return g.Texture;
        }
        if (!mipsMade) Raylib.GenTextureMipmaps(ref g.Texture);
        Raylib.SetTextureFilter(g.Texture, g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return g.Texture;
    }

    /// <summary>The framebuffer a camera with this target texture draws into, made on first use (never while another is bound).</summary>
    public RenderTexture2D Target(ETexture texture)
    {
        if (texture.BackendHandle is not GpuTexture g || !ReferenceEquals(g.Source, texture))
        {
            g = new GpuTexture { Source = texture, Version = int.MinValue };
            texture.BackendHandle = g;
            textures.Add(g);
        }
        g.LastUsed = frame;
        return Target(g);
    }

    static RenderTexture2D Target(GpuTexture g)
    {
        if (g.Target is { } made) return made;
        var rt = Raylib.LoadRenderTexture(Math.Max(1, g.Source.Width), Math.Max(1, g.Source.Height));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        g.Target = rt;
        g.Texture = rt.Texture;
        return rt;
    }

    string? Resolve(string path)
    {
        try
        {
            if (File.Exists(path)) return Path.GetFullPath(path);
            if (contentDir != null && !Path.IsPathRooted(path))
            {
                var p = Path.Combine(contentDir, path);
                if (File.Exists(p)) return p;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException) { }
        return null;
    }

    void Purge(long age)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (frame - g.LastUsed < age) continue;
            Unload(g);
            if (ReferenceEquals(g.Source.BackendHandle, g)) g.Source.BackendHandle = null;
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (frame - g.LastUsed < age) continue;
            if (g.Target is { } rt) Raylib.UnloadRenderTexture(rt);
            else if (g.Loaded) Raylib.UnloadTexture(g.Texture);
            if (ReferenceEquals(g.Source.BackendHandle, g)) g.Source.BackendHandle = null;
            textures.RemoveAt(i);
        }
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = Array.Empty<Mesh>();
    }

    public void Dispose()
    {
        Purge(long.MinValue);
    }
}

/// <summary>
/// An RGBA picture with its mipmaps below it, each level half the one above (at least one pixel),
/// down to 1 × 1, each pixel the mean of the up to four it covers: the layout raylib uploads level by level.
/// </summary>
public static class MipChain
{
    /// <summary>Pictures up to this many pixels get their mipmaps made on the CPU (well under a millisecond).</summary>
    public const int MaxPixels = 256 * 256;

    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        return levels;
    }

    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4) throw new ArgumentException("the pixels do not fill the picture");
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        Array.Copy(pixels, chain, width * height * 4);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst; sw = dw; sh = dh;
        }
        return chain;
    }
}
