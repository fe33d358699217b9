using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>Tints the water surface it sits on at start; nothing moves afterwards.</summary>
public sealed class scroll_offset : Component
{
    public Color watercolor = Color.White;
    /// <summary>Also set the material's "_TintColor".</summary>
    public bool istrigger;
    public MeshRenderer? quadRenderer;

    protected override void Start()
    {
        quadRenderer = GetComponent<MeshRenderer>();
        if (quadRenderer?.Material is not { } m) return;
        m.Color = watercolor;
        if (istrigger) m.SetColor("_TintColor", watercolor);
    }
}
