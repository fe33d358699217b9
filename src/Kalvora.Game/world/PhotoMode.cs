using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.world;

/// <summary>
/// Photo mode on foot: the walker's camera with its own layers, a zoom slider on the field of view,
/// crouch and stand, and the picture: taken at the highest graphics settings with the panel hidden,
/// saved as a JPEG in the album "KALVORA" of the user's pictures, the player's settings put back.
/// The screenshot key saves the frame as it is, the same way.
/// </summary>
public sealed class PhotoMode(game_manager gm)
{
    public const string Album = "KALVORA";
    public const float DefaultFov = 60f, CrouchM = 0.8f;

    public Camera? camera_fps;
    public Slider? zoom_sld;
    public bool isjongkok;
    public int photomode_layer_on = LayerMask.Everything;
    public int photomode_layer_off = LayerMask.Everything;
    public GameObject? ui_photomode;
    /// <summary>Where the last picture went, or null; for the screen and the tests.</summary>
    public string? LastSavedPath { get; private set; }

    public void enter_photomode()
    {
        if (camera_fps != null) camera_fps.CullingMask = photomode_layer_on;
    }

    public void exit_photomode()
    {
        if (camera_fps != null) camera_fps.FieldOfView = DefaultFov;
        if (zoom_sld != null) zoom_sld.Value = DefaultFov;
        if (camera_fps != null) camera_fps.CullingMask = photomode_layer_off;
        if (isjongkok) photomode_berdiri();
    }

    public void set_zoom_photomode()
    {
        if (camera_fps != null && zoom_sld != null) camera_fps.FieldOfView = zoom_sld.Value;
    }

    public void photomode_jongkok()
    {
        if (camera_fps != null) camera_fps.Transform.Position += new System.Numerics.Vector3(0, -CrouchM, 0);
        isjongkok = true;
    }

    public void photomode_berdiri()
    {
        if (camera_fps != null) camera_fps.Transform.Position += new System.Numerics.Vector3(0, CrouchM, 0);
        isjongkok = false;
    }

    public void takeSS()
    {
        int grafik = Prefs.Get(SaveKeys.grafik), reso = Prefs.Get(SaveKeys.reso);
        if (grafik != 2) gm.pilih_grafik(2);
        if (reso != 1) gm.pilih_resolution(1);
        gm.StartCoroutine(TakeScreenshotAndSave(grafik, reso));
    }

    public IEnumerator TakeScreenshotAndSave(int grafikid, int resoid)
    {
        ui_photomode?.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        yield return WaitForEndOfFrame.Instance;
        bool saved = false;
        yield return Capture(ok => saved = ok);
        gm.pilih_grafik(grafikid);
        gm.pilih_resolution(resoid);
        yield return new WaitForSeconds(0.5f);
        ui_photomode?.SetActive(true);
        _ = saved;
    }

    /// <summary>The screenshot key: the frame as it is, no settings touched.</summary>
    public void screenshot() => gm.StartCoroutine(Capture(_ => { }));

    /// <summary>Grabs the next drawn frame and saves it; <paramref name="done"/> hears whether a file was written.</summary>
    IEnumerator Capture(Action<bool> done)
    {
        Texture? picture = null;
        bool grabbed = false;
        Application.Services.Capture.RequestFrame(t => { picture = t; grabbed = true; });
        yield return new WaitUntil(() => grabbed);
        if (picture == null)
        {
            Log.Info("Media save result: False ");
            gm.notices?.Toast("notice_photo_failed", "the frame could not be read");
            done(false);
            yield break;
        }
        string name = PhotoName(WallClock.LocalNow);
        bool answered = false, ok = false;
        var gallery = Application.Services.Gallery;
        var permission = gallery.SaveImageToGallery(picture, Album, name, (success, path) =>
        {
            answered = true;
            ok = success;
            Log.Info("Media save result: " + (success ? "True" : "False") + " " + path);
            if (success)
            {
                LastSavedPath = path;
                gm.notices?.Toast("notice_photo_saved", path);
            }
            else gm.notices?.Toast("notice_photo_failed", gallery.LastError ?? path);
        });
        Log.Info("Permission result: " + permission);
        // The answer comes on the main thread; WaitUntil also passes while play is paused.
        yield return new WaitUntil(() => answered);
        done(ok);
    }

    /// <summary>"kalvora_", the local year, month, day, hour, minute and second as plain numbers, ".jpg".</summary>
    public static string PhotoName(DateTime local) =>
        string.Format("{0}{1}{2}", "kalvora_",
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}{2}{3}{4}{5}", local.Year, local.Month, local.Day, local.Hour, local.Minute, local.Second),
            ".jpg");
}
