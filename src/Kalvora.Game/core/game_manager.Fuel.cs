using Kalvora.Engine.UI;
using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>The tank and the fuel-station panel.</summary>
public sealed partial class game_manager
{
    public float bensin_terisi;
    public float max_isi_bensin = 100f;
    public float waktu_isi_bensin = 5f;
    public float bensin_tambah;
    public int tipe_bensin;
    public bool state_isi_bensin;
    public Image? bensin_fill;
    public GameObject? ui_isi_bensin;
    public Text? txt_tipe_bensin, txt_value_bensin, txt_harga_bensin, txt_liter_bensin;
    public List<Button> btn_tipe_bensin = new();
    public List<Button> btn_angka_bensin = new();
    public List<Button> btn_P_bensin = new();
    public Button? btn_koma_bensin, btn_enter_bensin, btn_reset_bensin;

    /// <summary>Shows the tank on the gauge (against 100 litres) and saves it.</summary>
    public void update_ui_bensin()
    {
        if (bensin_fill != null) bensin_fill.FillAmount = bensin_terisi / 100f;
        Prefs.Set(SaveKeys.bensin, bensin_terisi);
    }

    /// <summary>Puts the station panel back to idle.</summary>
    public void reset_isi_bensin()
    {
        state_isi_bensin = false;
        if (txt_tipe_bensin != null) txt_tipe_bensin.Value = " ";
        if (txt_value_bensin != null) txt_value_bensin.Value = " ";
        foreach (var b in btn_angka_bensin) b.Interactable = false;
        if (btn_koma_bensin != null) btn_koma_bensin.Interactable = false;
        if (btn_enter_bensin != null) btn_enter_bensin.Interactable = false;
        if (txt_liter_bensin != null) txt_liter_bensin.Value = "0";
        if (txt_harga_bensin != null) txt_harga_bensin.Value = "0";
        bensin_tambah = 0;
    }

    /// <summary>One frame of a running filling; the station panel drives it.</summary>
    partial void langkah_isi_bensin();
}
