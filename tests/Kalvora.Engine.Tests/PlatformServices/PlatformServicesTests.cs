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
        capture.RequestFrame(got.Add);
        Assert.Empty(got);
        t.Frame();
        Assert.True(drawn);
        var picture = Assert.Single(got)!;
        Assert.Equal((4, 2, 32), (picture.Width, picture.Height, picture.Pixels!.Length));

        capture.Fail = true;
        capture.RequestFrame(got.Add);
        t.Frame();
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
            using var song = music.Open(file, out _)!;
            song.Play();
            Time.TimeScale = 0f; // paused play does not pause the music
            t.Frames(30, 0.02f);
            Assert.Equal(0.6f, song.PositionSeconds, 3);
            t.Frames(30, 0.02f);
            Assert.False(song.IsPlaying);
            Assert.Equal(1f, song.PositionSeconds);

            song.Loop = true;
            song.Seek(0.9f);
            song.Play();
            t.Frames(10, 0.02f);
            Assert.True(song.IsPlaying);
            Assert.Equal(0.1f, song.PositionSeconds, 3);
            song.Seek(float.NaN);
            Assert.Equal(0f, song.PositionSeconds);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_local_ad_loads_shows_with_its_countdown_and_pays_only_when_watched_to_the_end()
    {
        var ads = new LocalAdProvider { LoadSeconds = 0.5f, ShowSeconds = 2f };
        var events = new List<string>();
        ads.Loaded += k => events.Add($"loaded {k}");
        ads.FailedToLoad += (k, why) => events.Add($"failed {k}");
        ads.Closed += (k, o) => events.Add($"closed {k} {o}");

        ads.Show(AdKind.Rewarded);               // nothing loaded
        ads.Load(AdKind.Rewarded);
        ads.Load(AdKind.Interstitial);
        ads.Update(0.4f);
        Assert.False(ads.IsLoaded(AdKind.Rewarded));
        ads.Update(0.2f);
        ads.Show(AdKind.Rewarded);
        Assert.True(ads.IsShowing);
        ads.Update(1.5f);
        Assert.Equal(0.5f, ads.SecondsLeft, 3);
        ads.Update(0.6f);
        ads.Show(AdKind.Interstitial);
        ads.Skip();
        ads.Update(0);
        Assert.False(ads.IsLoaded(AdKind.Interstitial)); // shown once, gone

        ads.FailLoads = true;
        ads.Load(AdKind.Rewarded);
        ads.Update(1f);
        Assert.Equal(["closed Rewarded FailedToShow", "loaded Rewarded", "loaded Interstitial", "closed Rewarded Watched",
            "closed Interstitial Skipped", "failed Rewarded"], events);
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
        Assert.False(got[1].Ok);
        web.IsReachable = false;
        web.Get("https://blog.example/feed", got.Add);
        t.Frame();
        Assert.Equal("no network", got[2].Error);
    }

    [Fact]
    public void Two_loopback_lobbies_on_one_server_see_each_others_rooms_and_a_full_room_refuses()
    {
        var server = new LoopbackLobby.Server();
        var a = new LoopbackLobby(server);
        var b = new LoopbackLobby(server);
        var failures = new List<string>();
        b.Failed += failures.Add;

        b.CreateRoom("pasar", 2); // not in the lobby yet
        b.Pump();
        foreach (var l in new[] { a, b }) { l.Connect(l == a ? "Sari" : "Budi"); l.Pump(); l.JoinLobby(); l.Pump(); }
        a.CreateRoom("pasar", 1);
        a.Pump();
        Assert.Equal("pasar", a.Room);
        Assert.Equal([new LobbyRoom("pasar", 1, 1)], b.Rooms);
        b.JoinRoom("pasar");
        b.JoinRoom("nowhere");
        b.Pump();
        Assert.Null(b.Room);
        a.Leave();
        a.Pump();
        Assert.Empty(b.Rooms); // the last player out closes the room
        Assert.Equal(["join the lobby first", "the room 'pasar' is full", "there is no room 'nowhere'"], failures);
    }
}
