/*
 * Checks which stage of the first-purchase guide is chosen when a profile loads and what that
 * stage switches on in the scene. The tests seed a save store, step the game until the load is
 * done, and compare four active flags with an expected tuple. The stored "tutorial" value and
 * id_tutorial are checked separately because they can differ: a stored 1 leaves id_tutorial at 0.
 */
using Kalvora.Engine.Save;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>The first-purchase guide: its stage chosen during the profile load, its hints, cover and waypoint.</summary>
public class TutorialTests
{
    /// <summary>
    /// Writes the name before the caller's values, because a run without one gets no stage at all.
    /// The 20 frames let the profile load finish before a test reads the scene; the caller disposes
    /// the run.
    /// </summary>
    static GameRun Loaded(Action<SaveStore>? seed = null)
    {
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed?.Invoke(s); });
        run.Step(20);
        return run;
    }

    /// <summary>
    /// Stage 1 reads (false, true, true, true) here, and stage 2 reads four times false.
    /// </summary>
    static (bool hint0, bool hint1, bool cover, bool waypoint) Seen(GameRun run) =>
        (run.Find("tutorial_0").ActiveSelf, run.Find("tutorial_1").ActiveSelf,
         run.Find("cover_bodykit").ActiveSelf, run.Find("waypoint_loadbak").ActiveSelf);

    [Fact]
    public void A_new_profile_starts_at_stage_0_and_saves_it()
    {
        using var run = Loaded();
        Assert.Equal((true, false, false, false), Seen(run));
        Assert.Equal(0, run.Store.GetInt("tutorial"));
        // A stored 0 and a missing key could look alike through GetInt, so HasKey proves the stage
        // was really written.
        Assert.True(run.Store.HasKey("tutorial"));
        Assert.Equal(0, game_manager.GM!.id_tutorial);
    }

    [Fact]
    public void Before_sign_in_no_hint_shows()
    {
        using var run = new GameRun();
        run.Step(20);
        Assert.Equal((false, false, false, false), Seen(run));
        Assert.False(run.Store.HasKey("tutorial"));
    }

    [Fact]
    public void Stage_1_points_to_the_bed_shop_and_covers_the_body_kit_shop_and_stage_2_clears_it_all()
    {
        using var run = Loaded();
        var gm = game_manager.GM!;
        gm.tutorial_set(1);
        Assert.Equal((false, true, true, true), Seen(run));
        Assert.Equal(1, run.Store.GetInt("tutorial"));
        gm.tutorial_set(2);
        Assert.Equal((false, false, false, false), Seen(run));
        Assert.Equal(2, run.Store.GetInt("tutorial"));
    }

    [Fact]
    public void A_stored_stage_is_shown_again_and_id_tutorial_keeps_its_scene_value()
    {
        using var run = Loaded(s => s.SetInt("tutorial", 1));
        Assert.Equal((false, true, true, true), Seen(run));
        Assert.Equal(0, game_manager.GM!.id_tutorial);
    }

    [Fact]
    public void An_owned_bed_means_stage_2_whatever_is_stored()
    {
        // The stored 1 contradicts the owned bed on purpose: the bed wins, and the load corrects
        // both the store and id_tutorial to 2.
        using var run = Loaded(s => { s.SetInt("tutorial", 1); s.SetInt("jumlahtruk", 1); s.SetInt("loadbak", 1); });
        Assert.Equal((false, false, false, false), Seen(run));
        Assert.Equal(2, run.Store.GetInt("tutorial"));
        Assert.Equal(2, game_manager.GM!.id_tutorial);
    }

    [Fact]
    public void The_cover_blocks_the_body_kit_shop_entrance_with_a_solid_collider()
    {
        using var run = Loaded(s => s.SetInt("tutorial", 1));
        var block = run.Find("cover_bodykit").Transform.Find("block")!.GameObject.GetComponent<Kalvora.Engine.Physics.BoxCollider>()!;
        // A trigger would report contact but let a vehicle drive through.
        Assert.False(block.IsTrigger);
        Assert.True(block.IsActiveAndEnabled);
    }
}
