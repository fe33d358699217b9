using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>The three skin slots: an image on the "_Texture" of the body, bed and glass materials.</summary>
public sealed partial class SkinShop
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
    /// stock skin. The image is decoded on a worker and put on the slot when it is ready, a few
    /// frames later; the load goes on meanwhile. An image that cannot be read is logged, told on
    /// screen and leaves the slot without a texture; the key stays.
    /// </summary>
    public void assign_skin(SkinSlot slot, string? path)
    {
        if (path == null)
        {
            set_owned_skin(slot, default_skin(gm._akun?.head_id ?? 0));
            return;
        }
        // What needs no reading is checked at once, so a missing file is known in this frame.
        if (SkinImage.Precheck(path) is { } problem)
        {
            skin_failed(slot, path, problem);
            return;
        }
        var task = SkinImage.DecodeAsync(path, SkinImage.MaxSize);
        skin_loads++;
        gm.StartCoroutine(apply_skin_when_ready(slot, path, task, skin_version[(int)slot], OwnedSkin(slot)));
    }

    /// <summary>Skin images being decoded now.</summary>
    public int skin_loads { get; private set; }

    // Bumped by every change of a slot, so a decode that finishes after a purchase or a reset is dropped.
    readonly int[] skin_version = new int[3];

    IEnumerator apply_skin_when_ready(SkinSlot slot, string path, Task<SkinImage.Result> task, int version, Texture? before)
    {
        try
        {
            yield return new WaitUntil(() => task.IsCompleted);
        }
        finally
        {
            skin_loads--;
        }
        // The slot was changed meanwhile (bought, reset, another cab shown): that change stands.
        if (skin_version[(int)slot] != version || !ReferenceEquals(OwnedSkin(slot), before)) yield break;
        var result = task.Result;
        if (!result.Ok)
        {
            skin_failed(slot, path, result.Problem ?? "unknown");
            yield break;
        }
        set_owned_skin(slot, Texture.FromPixels(Path.GetFileName(path), result.Width, result.Height, result.Rgba!));
    }

    void skin_failed(SkinSlot slot, string path, string problem)
    {
        Log.Warning("Couldn't load texture from " + path);
        Log.Info($"skin {slot}: {problem}");
        set_owned_skin(slot, null);
        gm.notices?.SkinFailed(path);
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
        skin_version[(int)slot]++;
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
