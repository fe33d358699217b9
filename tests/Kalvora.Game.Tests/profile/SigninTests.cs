/*
 * Drives the sign-in by button, by the Enter key and by a name already in the store, and follows
 * its effects frame by frame. A name goes into the store at once; the login event and the loading
 * of the profile come in later frames, so the number of steps between the checks matters. Whether
 * the name key exists decides if the panel is shown, even when the name is empty.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.profile;

public class SigninTests
{
    /// <summary>
    /// Sets the text directly, without focus or key presses, and fails if the button does not take
    /// the click.
    /// </summary>
    static void TypeAndSignIn(GameRun run, string name)
    {
        run.Find("log_user").GetComponent<InputField>()!.Text = name;
        Assert.True(run.Find("btn_signin").GetComponent<Button>()!.Click());
    }

    [Fact]
    public void An_empty_store_loads_nothing_until_a_name_is_entered()
    {
        using var run = new GameRun();
        // Thirty idle frames give an unwanted automatic login time to show itself.
        run.Step(30);
        var profile = akun._akun!;
        Assert.True(run.Find("ui_login").ActiveSelf);
        Assert.False(run.Find("hud_profile").ActiveSelf);
        Assert.False(run.Store.HasKey("uang"));
        Assert.False(run.Store.HasKey("nama"));
        Assert.False(Log.Contains("berhasil login"));
        Assert.Equal(0, profile.akun_uang);

        TypeAndSignIn(run, "Budi");
        Assert.Equal("Budi", run.Store.GetString("nama"));
        Assert.Equal("Budi", profile.GameObject.Name);
        run.Step();
        Assert.True(Log.Contains("berhasil login"));
        // The load is spread over frames: the login is logged in the first frame after the click,
        // and the starting money is stored in the second.
        Assert.False(run.Store.HasKey("uang"));
        run.Step();
        Assert.Equal(200000, run.Store.GetInt("uang"));
        Assert.Equal(200000, profile.akun_uang);
        Assert.Equal("Rp. 200000", run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.Equal("Budi", run.Find("ui_nama").GetComponent<Text>()!.Value);
        Assert.False(run.Find("ui_login").ActiveSelf);
        Assert.True(run.Find("hud_profile").ActiveSelf);
        Assert.False(run.Find("ui_uang_awal_tidak_cukup").ActiveSelf);
    }

    [Fact]
    public void Enter_in_the_name_field_signs_in_like_the_button()
    {
        using var run = new GameRun();
        run.Step();
        // Typed characters go to the focused field, so this must come before Type.
        run.Find("log_user").GetComponent<InputField>()!.Focus(); // as a click on it does
        run.Input.Type("Sari");
        run.Step();
        run.Input.Hold(Key.Enter);
        run.Step();
        run.Input.Release(Key.Enter);
        Assert.Equal("Sari", run.Store.GetString("nama"));
    }

    [Fact]
    public void A_stored_name_signs_in_by_itself_one_frame_after_start()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Wayan"));
        var frames = new List<long>();
        // Added before the first step, so that no early call can be missed.
        akun._akun!.masukgame.AddListener(() => frames.Add(Time.FrameCount));
        Assert.False(run.Find("ui_login").ActiveSelf);
        run.Step();
        // Nothing may fire in frame 1; the event comes in frame 2, and the later steps show that
        // it does not repeat.
        Assert.Empty(frames);
        run.Step();
        Assert.Equal(new long[] { 2 }, frames);
        run.Step(20);
        Assert.Single(frames);
        Assert.Equal("Wayan", akun._akun.akun_nama);
    }

    [Fact]
    public void Pressing_sign_in_again_does_not_load_twice()
    {
        using var run = new GameRun();
        run.Step();
        TypeAndSignIn(run, "Budi");
        var button = run.Find("btn_signin").GetComponent<Button>()!;
        // One extra click falls in the same frame as the sign-in and another a frame later. Their
        // results are ignored, since the test holds whether or not the button still takes them.
        button.Click();
        run.Step();
        button.Click();
        run.Step(20);
        Assert.Equal(1, Log.Count("berhasil login"));
        Assert.Equal("Budi", run.Store.GetString("nama"));
    }

    [Fact]
    public void An_empty_name_is_stored_and_signs_in_at_the_next_start()
    {
        using (var first = new GameRun())
        {
            first.Step();
            TypeAndSignIn(first, "");
            first.Step(3);
            Assert.True(first.Store.HasKey("nama"));
            Assert.Equal("", first.Store.GetString("nama"));
            Assert.Equal(200000, first.Store.GetInt("uang"));
        }
        // Seeds the state that the first run ended with, as this run does not share the first
        // one's store.
        using var again = new GameRun(seed: s => s.SetString("nama", ""));
        again.Step(2);
        Assert.True(Log.Contains("berhasil login"));
        Assert.False(again.Find("ui_login").ActiveSelf);
    }
}
