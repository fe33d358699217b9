/*
 * Sends the photo panel's properties and calls to a single PhotoMode, which keeps the camera,
 * slider and layer values and is made the first time it is needed.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.world;

namespace Kalvora.Game.core;

/// <summary>Photo mode and screenshots (world/PhotoMode.cs), under the names the photo panel calls.</summary>
public sealed partial class game_manager
{
    PhotoMode? photo;
    /// <summary>
    /// Even reading one of the properties below creates the object; Start and Update do not touch
    /// it.
    /// </summary>
    public PhotoMode Photo => photo ??= new PhotoMode(this);

    public Camera? camera_fps { get => Photo.camera_fps; set => Photo.camera_fps = value; }
    public Slider? zoom_sld { get => Photo.zoom_sld; set => Photo.zoom_sld = value; }
    public bool isjongkok { get => Photo.isjongkok; set => Photo.isjongkok = value; }
    public int photomode_layer_on { get => Photo.photomode_layer_on; set => Photo.photomode_layer_on = value; }
    public int photomode_layer_off { get => Photo.photomode_layer_off; set => Photo.photomode_layer_off = value; }
    public GameObject? ui_photomode { get => Photo.ui_photomode; set => Photo.ui_photomode = value; }

    public void enter_photomode() => Photo.enter_photomode();
    public void exit_photomode() => Photo.exit_photomode();
    public void set_zoom_photomode() => Photo.set_zoom_photomode();
    public void photomode_jongkok() => Photo.photomode_jongkok();
    public void photomode_berdiri() => Photo.photomode_berdiri();
    public void takeSS() => Photo.takeSS();
    /// <summary>
    /// Calling this hands back an IEnumerator; pass it to StartCoroutine, as Start does with
    /// start_traffic, so that its steps get run.
    /// </summary>
    public System.Collections.IEnumerator TakeScreenshotAndSave(int grafikid, int resoid) => Photo.TakeScreenshotAndSave(grafikid, resoid);
}
