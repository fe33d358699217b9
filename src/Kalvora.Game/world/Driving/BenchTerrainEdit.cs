using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.scenes;

namespace Kalvora.Game.world.Driving;

/// <summary>
/// The terrain benchmark's hand: once the drive is under way, the editor is switched on with the
/// raise action, the largest brush and the middle strength, and the pointer is held on the ground
/// below the middle of the view, so every frame raises the ground ahead of the truck as a player would.
/// </summary>
public sealed class BenchTerrainEdit
{
    public bool Holding { get; private set; }

    public void BeforeFrame(GameHost host, bool driving)
    {
        if (Holding || !driving) return;
        if (GameObject.Find("terrain_editor")?.GetComponent<terrain_editor>() is not { } editor) return;
        var def = GameBoot.Content?.Map1.Terrain.Editor;
        editor.edited = true;
        editor.modificationAction = TerrainModificationAction.Raise;
        if (def != null)
        {
            editor.SetBrushSize(def.BrushSizesCells.Max());
            editor.strength = def.StrengthsPerS[def.StrengthsPerS.Count / 2];
        }
        editor.held_pointer = new Vector2(host.ScreenSize.X * 0.5f, host.ScreenSize.Y * 0.62f);
        Holding = true;
    }
}
