using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>The three skin slots: an image on the "_Texture" of the body, bed and glass materials.</summary>
public sealed class SkinShop
{
    readonly game_manager gm;

    public SkinShop(game_manager gm) => this.gm = gm;

    public Texture? skin_body, skin_loadbak, skin_glass;

    public List<Material> SkinMaterials(SkinSlot slot) => slot switch
    {
        SkinSlot.Body => gm.body_mat,
        SkinSlot.Loadbak => gm.loadbak_mat,
        _ => gm.glass_mat,
    };

    public Texture? OwnedSkin(SkinSlot slot) => slot switch
    {
        SkinSlot.Body => skin_body,
        SkinSlot.Loadbak => skin_loadbak,
        _ => skin_glass,
    };

    /// <summary>
    /// Start-up skin of a slot: the image at the stored path, or without a path the owned cab's
    /// stock skin. An image that cannot be read leaves the slot without a texture; the key stays.
    /// </summary>
    public void assign_skin(SkinSlot slot, string? path)
    {
        Texture? texture;
        if (path != null)
        {
            texture = SkinImage.Load(path, SkinImage.MaxSize);
            if (texture == null) Log.Warning("Couldn't load texture from " + path);
        }
        else
        {
            texture = default_skin(gm._akun?.head_id ?? 0);
        }
        set_owned_skin(slot, texture);
    }

    /// <summary>The stock skin of a cab, from the truck template's catalogue.</summary>
    public Texture? default_skin(int headId)
    {
        var skins = gm.TemplateKit?.default_skin;
        if (skins == null || skins.Count == 0) return null;
        if (headId >= 0 && headId < skins.Count) return skins[headId];
        Log.Warning($"default_skin: head {headId} has no stock skin ({skins.Count} skins); using head 0's");
        return skins[0];
    }

    public void set_owned_skin(SkinSlot slot, Texture? texture)
    {
        switch (slot)
        {
            case SkinSlot.Body: skin_body = texture; break;
            case SkinSlot.Loadbak: skin_loadbak = texture; break;
            default: skin_glass = texture; break;
        }
        foreach (var m in SkinMaterials(slot)) m?.SetTexture("_Texture", texture);
    }
}

public enum SkinSlot { Body, Loadbak, Glass }
