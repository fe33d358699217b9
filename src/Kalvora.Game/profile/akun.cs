using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.profile;

/// <summary>
/// The player profile: name, money and the owned choices, loaded from the save store after
/// sign-in, one step per frame. Published in <see cref="_akun"/> at creation; holds the game
/// manager in <see cref="gm"/>. The load chains are in akun.Load.cs, the money in akun.Wallet.cs.
/// </summary>
public sealed partial class akun : Component
{
    /// <summary>The current host's akun.</summary>
    public static akun? _akun { get => HostSlot<akun>.Value; set => HostSlot<akun>.Value = value; }

    public game_manager? gm;
    /// <summary>The name field of the sign-in panel.</summary>
    public InputField? log_user;
    public string akun_nama = "";
    public Text? ui_nama;

    public int jumlah_truk;
    public int head_id;
    public int loadbak_id;
    public int bumper_id, lampu_id, spion_id, atap_id, strobo_id;
    public int cover_id, terpal_id, lbbumper_id, velg_id, tires_id;
    public string color_body = "#ffffff", color_loadbak = "#ffffff", color_glass = "#ffffff", color_velg = "#ffffff";
    public int land_id, fence_id, garage_id, home_id;
    public string garasi_save_pos = "", home_save_pos = "";

    /// <summary>Invoked once sign-in completes; the scene hangs its enter-game actions on it.</summary>
    public readonly SceneEvent masukgame = new();

    /// <summary>The files a skin purchase may have left in the data folder; logout removes them.</summary>
    public static readonly string[] SkinFiles = { "skin_body.png", "skin_loadbak.png", "skin_glass.png" };

    bool signedIn;

    /// <summary>True from the moment the sign-in routine starts; the load is never started twice.</summary>
    public bool SignedIn => signedIn;

    game_manager? GM => gm ?? game_manager.GM;

    protected override void Awake()
    {
        _akun = this;
    }

    protected override void OnDestroy()
    {
        if (_akun == this) _akun = null;
    }

    protected override void Start()
    {
        if (Prefs.Has(SaveKeys.nama)) begin_signin();
    }

    /// <summary>The sign-in button: the typed name becomes the player's, stored at once, and the load starts.</summary>
    public void start_signin()
    {
        if (signedIn)
        {
            Log.Info("sign-in is already running; press ignored");
            return;
        }
        string name = log_user?.Text ?? "";
        GameObject.Name = name;
        Prefs.Set(SaveKeys.nama, name);
        begin_signin();
    }

    void begin_signin()
    {
        signedIn = true;
        StartCoroutine(signin());
    }

    IEnumerator signin()
    {
        yield return null;
        Log.Info("berhasil login");
        Next(load_jumlahtruk);
        Next(load_nama);
        start_get_uang();
        Next(load_paint_body);
        masukgame.Invoke();
    }

    /// <summary>Wipes the store and the saved skin images, then starts the scene again at the sign-in.</summary>
    public void logout()
    {
        Prefs.DeleteAll();
        foreach (var file in SkinFiles)
        {
            string path = Path.Combine(Application.PersistentDataPath, "skin", file);
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"logout: {path} could not be deleted: {ex.Message}");
            }
        }
        SceneManager.ReloadActiveScene();
    }

    /// <summary>The home pieces and placements, read at once; then the home is put in place.</summary>
    public void get_custom_rumah_data()
    {
        land_id = Prefs.Read(SaveKeys.land);
        fence_id = Prefs.Read(SaveKeys.fence);
        garage_id = Prefs.Read(SaveKeys.garage);
        home_id = Prefs.Read(SaveKeys.home);
        garasi_save_pos = Prefs.Read(SaveKeys.garage_pos);
        home_save_pos = Prefs.Read(SaveKeys.home_pos);
        GM?.assign_rumah_custom();
    }
}
