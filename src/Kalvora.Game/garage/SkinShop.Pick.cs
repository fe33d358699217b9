using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>
/// The skin shop: pick a picture from the player's pictures for a slot and see it on the truck,
/// buy it, drop the preview, or go back to the stock skin. The picture is decoded on a worker and
/// previewed when it is ready; the path to buy changes only together with the picture, so what is
/// stored under a slot's key is always the picture that was bought.
/// </summary>
public sealed partial class SkinShop : IShop
{
    /// <summary>The shop's screen and its orbit camera.</summary>
    public GameObject? ui_skin;
    public GameObject? camera_skin;
    /// <summary>The slot the shop's buttons work on.</summary>
    public SkinSlot selected_slot;
    /// <summary>The slot showing <c>skin_temp</c> without owning it, if any.</summary>
    public SkinSlot? preview_slot { get; private set; }
    /// <summary>The last thing the shop has to tell: a text key and its argument (a file name).</summary>
    public (string Key, string Arg)? status { get; private set; }
    /// <summary>True while a picked picture is being decoded.</summary>
    public bool picking_load { get; private set; }

    // Only the latest pick is previewed: a slow decode that ends after a later pick is dropped.
    int pickVersion;

    public void pick_skin_body() => pick_skin(SkinSlot.Body);
    public void pick_skin_loadbak() => pick_skin(SkinSlot.Loadbak);
    public void pick_skin_glass() => pick_skin(SkinSlot.Glass);

    /// <summary>Opens the gallery for one picture; it is previewed on <paramref name="slot"/> when it arrives.</summary>
    public void pick_skin(SkinSlot slot)
    {
        var result = gm.Picker.Pick("", "image/*", Application.Services.Folders.Pictures, path => gallery_answered(slot, path));
        Log.Info("Permission result: " + result);
    }

    /// <summary>The gallery's answer: a path, or null when the player cancelled.</summary>
    public void gallery_answered(SkinSlot slot, string? path)
    {
        Log.Info("Image path: " + (path ?? ""));
        if (string.IsNullOrEmpty(path)) return;
        int version = ++pickVersion;
        if (SkinImage.Precheck(path) is { } problem)
        {
            pick_failed(path, problem);
            return;
        }
        status = ("skin_status_loading", Path.GetFileName(path));
        picking_load = true;
        skin_loads++;
        gm.StartCoroutine(preview_when_ready(slot, path, SkinImage.DecodeAsync(path, SkinImage.MaxSize), version));
    }

    IEnumerator preview_when_ready(SkinSlot slot, string path, Task<SkinImage.Result> task, int version)
    {
        try
        {
            yield return new WaitUntil(() => task.IsCompleted);
        }
        finally
        {
            skin_loads--;
            if (version == pickVersion) picking_load = false;
        }
        if (version != pickVersion) yield break;
        var result = task.Result;
        if (!result.Ok)
        {
            pick_failed(path, result.Problem ?? "unknown");
            yield break;
        }
        var picked = Texture.FromPixels(Path.GetFileName(path), result.Width, result.Height, result.Rgba!);
        // The path goes with the picture it names: a failed pick leaves both as they were.
        gm.temp_path = path;
        gm.skin_temp = duplicateTexture(picked);
        // The picked picture is shared by the slots: a preview elsewhere gives way to the owned skin.
        if (preview_slot is { } other && other != slot)
            foreach (var m in SkinMaterials(other)) m?.SetTexture("_Texture", OwnedSkin(other));
        // One copy serves every material of the slot: each its own would only cost memory.
        foreach (var m in SkinMaterials(slot)) m?.SetTexture("_Texture", gm.skin_temp);
        preview_slot = slot;
        status = null;
    }

    void pick_failed(string path, string problem)
    {
        Log.Warning("Couldn't load texture from " + path);
        Log.Info($"skin pick: {problem}");
        status = ("notice_skin_failed", Path.GetFileName(path));
    }

    /// <summary>A copy of a texture's pixels the game may read and change; null for a texture without pixels in memory.</summary>
    public static Texture? duplicateTexture(Texture? source)
    {
        if (source?.Pixels is not { } pixels) return null;
        return Texture.FromPixels(source.Name, source.Width, source.Height, (byte[])pixels.Clone());
    }

    public void buy_skin_body() => buy_skin(SkinSlot.Body);
    public void buy_skin_loadbak() => buy_skin(SkinSlot.Loadbak);
    public void buy_skin_glass() => buy_skin(SkinSlot.Glass);

    static StringKey KeyOf(SkinSlot slot) => slot switch
    {
        SkinSlot.Body => SaveKeys.skin_body,
        SkinSlot.Loadbak => SaveKeys.skin_loadbak,
        _ => SaveKeys.skin_glass,
    };

    int PriceOf(SkinSlot slot) => slot switch
    {
        SkinSlot.Body => gm.Prices.harga_body_skin,
        SkinSlot.Loadbak => gm.Prices.harga_loadbak_skin,
        _ => gm.Prices.harga_glass_skin,
    };

    /// <summary>Buys the picked picture for the slot; nothing at all happens without one.</summary>
    public void buy_skin(SkinSlot slot)
    {
        gm.beli(new PurchaseOrder
        {
            Name = "buy_skin_" + slot.ToString().ToLowerInvariant(),
            Ready = () => gm.skin_temp != null,
            Price = () => PriceQuote.Of(PriceOf(slot)),
            Store = () => Prefs.Set(KeyOf(slot), gm.temp_path),
            Apply = () =>
            {
                set_owned_skin(slot, gm.skin_temp);
                if (preview_slot == slot) preview_slot = null;
            },
        });
    }

    public void reset_skin_body_sebelumnya() => reset_skin_sebelumnya(SkinSlot.Body);
    public void reset_skin_loadbak_sebelumnya() => reset_skin_sebelumnya(SkinSlot.Loadbak);
    public void reset_skin_glass_sebelumnya() => reset_skin_sebelumnya(SkinSlot.Glass);

    /// <summary>Drops the preview: the owned skin goes back on the slot and the picked picture is let go.</summary>
    public void reset_skin_sebelumnya(SkinSlot slot)
    {
        var owned = OwnedSkin(slot);
        foreach (var m in SkinMaterials(slot)) m?.SetTexture("_Texture", owned);
        gm.skin_temp = null;
        if (preview_slot == slot) preview_slot = null;
        // A picture still decoding would arrive after the drop.
        pickVersion++;
        picking_load = false;
    }

    public void reset_skin_body() => reset_skin(SkinSlot.Body);
    public void reset_skin_loadbak() => reset_skin(SkinSlot.Loadbak);
    public void reset_skin_glass() => reset_skin(SkinSlot.Glass);

    /// <summary>Back to the cab's stock skin at once and for good; no money moves.</summary>
    public void reset_skin(SkinSlot slot)
    {
        Prefs.Delete(KeyOf(slot));
        set_owned_skin(slot, default_skin(gm._akun?.head_id ?? 0));
        gm.skin_temp = null;
        if (preview_slot == slot) preview_slot = null;
        pickVersion++;
        picking_load = false;
    }

    /// <summary>Opens the shop on the body slot; refused while no truck is owned.</summary>
    public bool OpenSkinShop()
    {
        if (gm.OwnedTruck == null || ui_skin == null)
        {
            Log.Info("skin shop: no truck owned; the shop stays closed");
            return false;
        }
        selected_slot = SkinSlot.Body;
        status = null;
        ui_skin.SetActive(true);
        if (camera_skin?.GetComponent<Kalvora.Game.vehicle.CameraMove>() is { } orbit) orbit.target = gm.OwnedTruck.Transform;
        return true;
    }

    /// <summary>Leaves the shop; a picture previewed and not bought comes off again.</summary>
    public void CloseSkinShop()
    {
        if (gm.Picker.IsBusy) gm.Picker.Cancel();
        if (preview_slot is { } slot) reset_skin_sebelumnya(slot);
        ui_skin?.SetActive(false);
    }

    bool IShop.Open() => OpenSkinShop();
    void IShop.Close() => CloseSkinShop();
}
