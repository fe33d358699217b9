using Kalvora.Engine.Rendering;
using Kalvora.Engine.Tests.Core;

namespace Kalvora.Engine.Tests.PlatformServices;

/// <summary>The headless platform services: every answer comes on the main thread, in a frame, and nothing leaves the process.</summary>
public class PlatformServicesTests
{
    [Fact]
    public void A_frame_capture_is_answered_after_the_next_frame_is_drawn()
    {
        using var t = new TestHost();
        var capture = (ScriptedFrameCapture)t.Host.PlatformServices.Capture;
        capture.Width = 4; capture.Height = 2;
        var got = new List<Texture?>();
        bool drawn = false;
        t.Host.Render = () => drawn = true;
        // got is still empty after this call: the callback must not run inside the request.
        capture.RequestFrame(got.Add);
        Assert.Empty(got);
        t.Frame();
        Assert.True(drawn);
        var picture = Assert.Single(got)!;
        // 4 × 2 pixels at 4 bytes each make 32 bytes.
        Assert.Equal((4, 2, 32), (picture.Width, picture.Height, picture.Pixels!.Length));

        capture.Fail = true;
        capture.RequestFrame(got.Add);
        t.Frame();
        // A failed capture still answers, with null, so a caller waiting for its callback is not
        // left hanging.
        Assert.Null(got[1]);
    }

    [Fact]
    public void Streamed_music_plays_by_the_real_frame_time_to_its_end_or_round_again()
    {
        using var t = new TestHost();
        var music = (NullStreamedAudio)t.Host.PlatformServices.Music;
        music.LengthSeconds = 1f;
        Assert.Null(music.Open("/nowhere/song.mp3", out var error));
        Assert.Contains("no file", error);

        var file = Path.GetTempFileName();
        try
        {
            // The temporary file is empty, so the song's length comes from LengthSeconds. Being
            // declared inside the try, the song is disposed before the finally block deletes the
            // file.
            using var song = music.Open(file, out _)!;
            song.Play();
            Time.TimeScale = 0f; // paused play does not pause the music
            t.Frames(30, 0.02f);
            Assert.Equal(0.6f, song.PositionSeconds, 3);
            // 60 frames of 0.02 s make 1.2 s, past the 1 s length: without Loop the song stops and
            // its position stays at the end.
            t.Frames(30, 0.02f);
            Assert.False(song.IsPlaying);
            Assert.Equal(1f, song.PositionSeconds);

            song.Loop = true;
            song.Seek(0.9f);
            song.Play();
            // 0.9 + 10 × 0.02 = 1.1, which wraps round to 0.1.
            t.Frames(10, 0.02f);
            Assert.True(song.IsPlaying);
            Assert.Equal(0.1f, song.PositionSeconds, 3);
            // A position that is not a number is taken as the start and does not stick in
            // PositionSeconds.
            song.Seek(float.NaN);
            Assert.Equal(0f, song.PositionSeconds);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_local_ad_loads_later_shows_once_with_its_countdown_and_rewards_only_when_watched_to_the_end()
    {
        var ads = new LocalAdProvider { LoadSeconds = 0.5f, ShowSeconds = 2f };
        var events = new List<string>();
        var request = new AdRequest(["truck"]);
        IAd? rewarded = null, interstitial = null;
        ads.Load(AdKind.Rewarded, "unit-r", request, (ad, error) => { rewarded = ad; events.Add($"rewarded {error ?? "loaded"}"); });
        ads.Load(AdKind.Interstitial, "unit-i", request, (ad, error) => { interstitial = ad; events.Add($"interstitial {error ?? "loaded"}"); });
        ads.Update(0.4f);
        Assert.Empty(events); // never inside the call, never before its time
        // 0.4 + 0.2 = 0.6 s, past the 0.5 s load time, so both loads are answered, in the order
        // they were asked for.
        ads.Update(0.2f);
        Assert.Contains("unit-r", rewarded!.ResponseInfo);
        foreach (var ad in new[] { rewarded, interstitial! })
        {
            var kind = ad.Kind;
            ad.Opened += () => events.Add($"{kind} opened");
            ad.Closed += () => events.Add($"{kind} closed");
            ad.FailedToOpen += e => events.Add($"{kind} failed: {e}");
        }

        Assert.True(rewarded.CanShowAd());
        rewarded.Show(() => events.Add("reward"));
        Assert.True(ads.IsShowing);
        Assert.False(interstitial!.CanShowAd()); // one ad on the screen at a time
        ads.Update(1.5f);
        Assert.Equal(0.5f, ads.SecondsLeft, 3);
        // 1.5 + 0.6 passes the 2 s show time, so the reward is given and then Closed is raised, in
        // that order.
        ads.Update(0.6f);
        Assert.False(ads.IsShowing);
        Assert.False(rewarded.CanShowAd());
        // The refusal is reported through FailedToOpen and does not throw. It does not block the
        // interstitial shown right after it.
        rewarded.Show(); // once only
        interstitial.Show(() => events.Add("no reward for an interstitial"));
        ads.Update(0.1f);
        ads.Close(); // closed early
        // Passes no time, but gives events still waiting a chance to be raised before the list is
        // compared.
        ads.Update(0);

        ads.ForcedFill = AdFill.NoFill;
        ads.Load(AdKind.Rewarded, "unit-r", request, (ad, error) => events.Add($"rewarded {error}"));
        // With an empty unit id the answer names the missing id, although NoFill is forced as
        // well.
        ads.Load(AdKind.Interstitial, "", request, (ad, error) => events.Add($"interstitial {error}"));
        ads.Update(1f);
        Assert.Equal(["rewarded loaded", "interstitial loaded", "Rewarded opened", "reward", "Rewarded closed",
            "Rewarded failed: this ad was shown already", "Interstitial opened", "Interstitial closed",
            "rewarded No fill: there is no sponsor break to show", "interstitial no ad unit is set"], events);
        // Requests records a load when it is asked for, so the two that failed are listed too.
        Assert.Equal(["Rewarded unit-r", "Interstitial unit-i", "Rewarded unit-r", "Interstitial "], ads.Requests);
    }

    [Fact]
    public void A_local_ad_that_fails_to_open_says_so_later_and_a_destroyed_one_says_nothing()
    {
        // FailToOpen lets the load succeed and fails only at Show, so both ads arrive in got.
        var ads = new LocalAdProvider { LoadSeconds = 0f, Fill = AdFill.FailToOpen };
        var got = new List<IAd>();
        for (int i = 0; i < 2; i++) ads.Load(AdKind.Rewarded, "unit", new AdRequest([]), (ad, _) => got.Add(ad!));
        ads.Update(0.1f);
        var events = new List<string>();
        foreach (var ad in got)
        {
            ad.Opened += () => events.Add("opened");
            ad.FailedToOpen += e => events.Add($"failed: {e}");
        }
        got[0].Show(() => events.Add("reward"));
        // Destroyed before Show, so neither Opened nor FailedToOpen may follow; the single message
        // at the end belongs to the first ad.
        got[1].Destroy();
        got[1].Show();
        Assert.False(ads.IsShowing);
        Assert.Empty(events);
        ads.Update(0.1f);
        Assert.Equal(["failed: the sponsor break could not be opened"], events);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_frames_input_and_closes_on_a_click_of_its_button()
    {
        using var t = new TestHost();
        var ads = (LocalAdProvider)t.Host.PlatformServices.Ads;
        ads.LoadSeconds = 0;
        IAd? shown = null;
        ads.Load(AdKind.Interstitial, "unit", new AdRequest([]), (ad, _) => shown = ad);
        t.Frame();
        bool closed = false;
        shown!.Closed += () => closed = true;
        shown.Show();
        var (min, max) = LocalAdProvider.CloseButton(t.Host.ScreenSize);
        // The middle of the button, from its two corners, so the click lands on it at whatever
        // screen size the host has.
        t.Input.MousePosition = (min + max) / 2;
        t.Input.Hold(Key.W);
        t.Frame();
        // W is held down in the raw input, but the game must not see it while the ad is up.
        Assert.False(t.Host.Input.GetKey(Key.W));
        t.Input.HoldMouse(MouseButton.Left);
        t.Frame();
        Assert.Empty(t.Host.Input.Touches);
        // Pressing the button is not enough; the ad closes on the release.
        Assert.True(ads.IsShowing);
        t.Input.ReleaseMouse(MouseButton.Left);
        t.Frame();
        Assert.False(ads.IsShowing);
        Assert.True(closed);
        // One more frame after the closing one: W, held throughout, is visible to the game again,
        // while the release that closed the ad must not reach it as a click.
        t.Frame();
        Assert.True(t.Host.Input.GetKey(Key.W)); // the game has its keys back
        Assert.False(t.Host.Input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void Web_answers_come_in_the_next_frame_and_only_from_the_script()
    {
        using var t = new TestHost();
        var web = (ScriptedWeb)t.Host.PlatformServices.Web;
        web.Responses["https://blog.example/feed"] = new WebResult(200, "<p>natal=1</p>", null);
        var got = new List<WebResult>();
        web.Get("https://blog.example/feed", got.Add);
        web.Get("https://elsewhere.example/", got.Add);
        Assert.Empty(got);
        t.Frame();
        Assert.True(got[0].Ok);
        // An address with no scripted response gets a failed result, so a test cannot reach the
        // real network by accident.
        Assert.False(got[1].Ok);
        ((NullPlatform)t.Host.Context.App.Platform).IsNetworkReachable = false;
        // The same address that worked above now fails, since the platform's reachability is
        // checked ahead of the script.
        web.Get("https://blog.example/feed", got.Add);
        t.Frame();
        Assert.Equal("no network", got[2].Error);
    }

    [Fact]
    public void Two_loopback_lobbies_on_one_server_see_each_others_rooms_and_a_full_room_refuses()
    {
        // The rooms live in this shared object, which is how one lobby sees what the other has
        // created.
        var server = new LoopbackLobby.Server();
        var a = new LoopbackLobby(server);
        var b = new LoopbackLobby(server);
        var failures = new List<string>();
        b.Failed += failures.Add;

        // The refusal comes through Failed during the Pump below, and the same room name stays
        // free for a to use later.
        b.CreateRoom("pasar", 2); // not in the lobby yet
        b.Pump();
        // Connecting and joining are separate stages, and each needs its own Pump before the next
        // can start.
        foreach (var l in new[] { a, b }) { l.Connect(l == a ? "Sari" : "Budi"); l.Pump(); l.JoinLobby(); l.Pump(); }
        // The creator takes the only place, so the room is full from the start.
        a.CreateRoom("pasar", 1);
        a.Pump();
        Assert.Equal("pasar", a.Room);
        // b has not pumped since the room was made, so its list reflects the server directly. The
        // two numbers are one player and a limit of one.
        Assert.Equal([new LobbyRoom("pasar", 1, 1)], b.Rooms);
        b.JoinRoom("pasar");
        b.JoinRoom("nowhere");
        // One Pump delivers both refusals, in the order of the calls.
        b.Pump();
        Assert.Null(b.Room);
        a.Leave();
        a.Pump();
        Assert.Empty(b.Rooms); // the last player out closes the room
        Assert.Equal(["join the lobby first", "the room 'pasar' is full", "there is no room 'nowhere'"], failures);
    }
}
