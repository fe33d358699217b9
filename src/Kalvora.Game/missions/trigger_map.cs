using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Physics;
using Kalvora.Game.ads;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// A region border on the road. The truck's chassis driving in freezes play under the wait panel,
/// switches <see cref="unhide"/> on and <see cref="hide"/> off, moves the full-size map camera and
/// the workshop the truck reset goes to, then offers the resume panel; once play resumes, the
/// interstitial ad is asked for.
/// </summary>
public sealed class trigger_map : Component
{
    /// <summary>Play all but stops while a region switches: a second of real time covers the wait below.</summary>
    public const float SwitchTimeScale = 0.00001f;

    public GameObject? hide;
    public GameObject? unhide;
    public Transform? next_camera_minimap;
    public Transform? next_posisi_bengkel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("chassis")) loadmap();
    }

    /// <summary>Starts the switch. It runs on the map manager: this border belongs to the region it switches off.</summary>
    public void loadmap()
    {
        var mm = map_manager.MM;
        if (mm != null && mm.switching_region) return;
        var runner = mm != null && mm.GameObject.ActiveInHierarchy ? (Component)mm : this;
        runner.StartCoroutine(switch_region(mm));
    }

    IEnumerator switch_region(map_manager? mm)
    {
        var gm = game_manager.GM;
        if (mm != null) mm.switching_region = true;
        gm?.wait_nextmap?.SetActive(true);
        Time.TimeScale = SwitchTimeScale;
        AudioListener.Volume = 0f;
        unhide?.SetActive(true);
        if (unhide == null || !unhide.ActiveInHierarchy)
        {
            // Waiting here would keep the game frozen for good; the content check refuses such a
            // border, and this keeps a player from being stuck by one all the same.
            Log.Error($"region border {GameObject.Name}: the region {unhide?.Name ?? "(none)"} cannot be switched on; play goes on where it is");
            gm?.wait_nextmap?.SetActive(false);
            Time.TimeScale = 1f;
            AudioListener.Volume = 1f;
            if (mm != null) mm.switching_region = false;
            yield break;
        }
        // From the next frame: the volume calls in a physics step, whose clock runs behind the frame's,
        // and the wait would pass at once instead of taking its second of real time.
        yield return null;
        yield return new WaitForSeconds(SwitchTimeScale);

        hide?.SetActive(false);
        if (gm?.camera_fullsize != null && next_camera_minimap != null) gm.camera_fullsize.Position = next_camera_minimap.Position;
        if (mm != null) mm.bengkel_posisi = next_posisi_bengkel;
        gm?.wait_nextmap?.SetActive(false);
        gm?.settimescale?.SetActive(true);
        if (mm != null) mm.switching_region = false;
        // Passes once the resume panel has put the clock back.
        yield return new WaitForSeconds(0.1f);
        InterstitialSeam.Current.Show();
    }
}
