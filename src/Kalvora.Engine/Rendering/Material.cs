using System.Numerics;

namespace Kalvora.Engine.Rendering;

/// <summary>
/// A shader name plus named parameters ("_Color", "_Texture", "_dirt", "_unlit", ...). Materials
/// are shared by reference between renderers; <see cref="Clone"/> makes an independent copy.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Texture?> textures = new();
    readonly Dictionary<string, bool> keywords = new();

    public const string Lit = "lit";
    public const string Unlit = "unlit";

    public string Name { get; set; }
    /// <summary>Shader by name; swapping it (lamp on/off) is how a material changes its lighting.</summary>
    public string Shader { get; set; }
    /// <summary>Bumped on every change; backends refresh their uniforms against it.</summary>
    public int Version { get; private set; }

    public Material(string name = "material", string shader = Lit, Color? color = null)
    {
        Name = name;
        Shader = shader;
        colors["_Color"] = color ?? Color.White;
    }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? MainTexture { get => GetTexture("_Texture"); set => SetTexture("_Texture", value); }

    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetColor(string name, Color c) { colors[name] = c; Version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasColor(string name) => colors.ContainsKey(name);
    public void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetTexture(string name, Texture? t) { textures[name] = t; Version++; }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Where a texture property's image starts, in texture widths (a scrolling strip).</summary>
    public void SetTextureOffset(string name, Vector2 offset) => SetVector(name + "_offset", new Vector4(offset, 0, 0));
    public Vector2 GetTextureOffset(string name) { var v = GetVector(name + "_offset"); return new Vector2(v.X, v.Y); }

    /// <summary>Shader switches such as "_EMISSION". A keyword never set counts as on, so emission shows unless switched off.</summary>
    public void EnableKeyword(string name) { keywords[name] = true; Version++; }
    public void DisableKeyword(string name) { keywords[name] = false; Version++; }
    public bool IsKeywordEnabled(string name) => keywords.TryGetValue(name, out var on) && on;
    public bool IsKeywordDisabled(string name) => keywords.TryGetValue(name, out var on) && !on;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shader);
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in vectors) m.vectors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var (k, v) in keywords) m.keywords[k] = v;
        return m;
    }

    public override string ToString() => $"{Name} ({Shader})";
}

/// <summary>An image: either pixels in memory or a file the backend loads.</summary>
public sealed class Texture
{
    public string Name { get; set; } = "texture";
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>RGBA8 pixels, row by row from the top, or null when <see cref="Path"/> is used.</summary>
    public byte[]? Pixels { get; set; }
    public string? Path { get; init; }
    public bool Repeat { get; init; } = true;
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }
    /// <summary>A texture a camera draws into (<see cref="Camera.TargetTexture"/>): no pixels, the backend keeps the image.</summary>
    public bool IsRenderTarget { get; init; }

    public static Texture RenderTarget(string name, int width, int height) =>
        new() { Name = name, Width = Math.Max(1, width), Height = Math.Max(1, height), IsRenderTarget = true, Repeat = false };

    public void MarkChanged() => Version++;

    public static Texture FromPixels(string name, int width, int height, byte[] rgba) =>
        new() { Name = name, Width = width, Height = height, Pixels = rgba };
}
