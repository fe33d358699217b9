/*
 * Feeds scripted web answers to the game and checks how the text of a page's first post switches
 * decorations on the map and on the truck. The extraction tests call the parser alone. The others
 * start a run first, then set the page address and the answer, because the scripted web service is
 * taken from the running application. They must do so before the map and the truck make their
 * delayed requests, and then wait long enough for both.
 */
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>The festive decorations follow the first post of a web page: what the page's text does, and when the map and the truck ask.</summary>
public class RemoteSwitchTests
{
    const string Page = "http://blog.test/kalvora";

    /// <summary>
    /// Puts another div ahead of the post and gives the post single quotes, a second class and an
    /// id, so the world tests also cover a tag less plain than class="post-body".
    /// </summary>
    static string Post(string body) => $"<html><body><div class=\"header\">Kalvora</div><div class='post-body entry-content' id='p1'>{body}</div></body></html>";

    [Theory]
    [InlineData("<p>no post here</p>", RemoteSwitch.NotFound)]
    [InlineData("<div class=\"post-body\">  Merdeka;<b>bendera</b>:1 </div>", "Merdeka;bendera:1")]
    // The content ends at the first closing div after the opening one, nested or not.
    [InlineData("<div class=\"post-body\">before<div>inner</div>after</div>", "beforeinner")]
    // A tag broken across two lines is not mark-up to the tag pattern.
    [InlineData("<div class='post-body'>a<span\nclass='x'>b</div>", "a<span\nclass='x'>b")]
    [InlineData("<DIV class=\"post-body\">upper case</DIV>", RemoteSwitch.NotFound)]
    public void The_page_content_is_the_first_post_body_without_its_tags(string html, string content)
    {
        Assert.Equal(content, map_manager.ExtractPageContent(html));
    }

    [Fact]
    public void A_page_of_nested_mark_up_is_cut_off_rather_than_stalling_the_frame()
    {
        // The opening tag never ends, and each of the 200,000 quotes is a place where a pattern
        // could try to close the class value. The answer must be the same as for a page without a
        // post.
        string hostile = "<div class=\"post-body" + new string('"', 200_000);
        Assert.Equal(RemoteSwitch.NotFound, map_manager.ExtractPageContent(hostile));
    }

    /// <summary>Decorations start hidden here, so a page that leaves them alone is told from one that shows them.</summary>
    [Theory]
    [InlineData("Selamat hari merdeka;kemerdekaan:0", false, "DATA BLOG ~~~ : kemerdekaan:0")]
    [InlineData("Selamat hari merdeka;kemerdekaan:1", true, "DATA BLOG ~~~ : kemerdekaan:1")]
    [InlineData("free text;anything:1:0", true, "DATA BLOG ~~~ : anything:1:0")]
    // Compared without trimming: " 0" is not "0".
    [InlineData("free text;kemerdekaan: 0", true, "DATA BLOG ~~~ : kemerdekaan: 0")]
    [InlineData("only one entry", false, null)]
    [InlineData("free text;no colon here", false, "DATA BLOG ~~~ : no colon here")]
    public void The_second_entry_s_value_hides_or_shows_the_map_and_truck_decorations(string post, bool shown, string? dataLine)
    {
        using var j = new JobRun(bed: 1);
        RemoteSwitchPage.Current = new RemoteSwitchPage(Page);
        ((ScriptedWeb)Application.Services.Web).Responses[Page] = new WebResult(200, Post(post), null);
        var decorations = Decorations(j);
        // Guards the Assert.All below, which would pass on an empty list.
        Assert.True(decorations.Count >= 2, "the map and the truck both have decorations");
        foreach (var d in decorations) d.SetActive(false);

        // Covers both requests, the map's after two seconds and the truck's after three.
        j.Wait(3.5f);

        Assert.All(decorations, d => Assert.Equal(shown, d.ActiveSelf));
        // Twice, because the map and the truck each fetch and log the page. The value is the piece
        // after the first colon: "anything:1:0" gives "1" and shows the decorations, whatever the
        // name before it. Without a colon the entry is logged but switches nothing.
        Assert.Equal(2, Log.Entries.Count(e => e.Message == post));
        if (dataLine != null) Assert.Equal(2, Log.Entries.Count(e => e.Message == dataLine));
        else Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("DATA BLOG"));
    }

    [Theory]
    [InlineData(true, 200, "Error: no network")]
    [InlineData(false, 503, "Error: HTTP 503")]
    public void A_failed_request_is_logged_and_changes_nothing(bool offline, int status, string line)
    {
        using var j = new JobRun(bed: 1);
        RemoteSwitchPage.Current = new RemoteSwitchPage(Page);
        var web = (ScriptedWeb)Application.Services.Web;
        ((NullPlatform)Application.Platform).IsNetworkReachable = !offline;
        // The body would hide the decorations if it were read, so finding them still shown proves
        // that it was ignored. In the offline row even the status is 200, and only the missing
        // network stops it.
        web.Responses[Page] = new WebResult(status, Post("x;kemerdekaan:0"), null);

        j.Wait(3.5f);

        Assert.All(Decorations(j), d => Assert.True(d.ActiveSelf));
        Assert.Equal(2, Log.Entries.Count(e => e.Message == line));
    }

    [Fact]
    public void The_map_asks_two_seconds_after_its_start_and_the_truck_three()
    {
        // A bare GameRun lets the test watch the clock from the start; the seeded name and truck
        // count give it a profile that brings a truck.
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("jumlahtruk", 1);
        });
        RemoteSwitchPage.Current = new RemoteSwitchPage(Page);
        var web = (ScriptedWeb)Application.Services.Web;
        web.Responses[Page] = new WebResult(200, Post("x;kemerdekaan:0"), null);
        // The truck comes with the profile, some frames in; its wait starts then.
        run.StepUntil(() => game_manager.GM?.OwnedTruck != null, 60, 0.02f);
        float truckStart = Time.GameTime;
        run.StepUntil(() => web.Requested.Count == 1, 200, 0.02f);
        float first = Time.GameTime;
        run.StepUntil(() => web.Requested.Count == 2, 200, 0.02f);
        float second = Time.GameTime;

        Assert.InRange(first, 2f, 2.1f);
        // Measured from the truck's arrival and not from zero: a truck that appears at 0.5 must
        // ask between 3.5 and 3.6. The 0.1 of slack is five frames of 0.02.
        Assert.InRange(second - truckStart, 3f, 3.1f);
        Assert.All(web.Requested, u => Assert.Equal(Page, u));
    }

    [Fact]
    public void No_page_address_asks_nothing()
    {
        using var j = new JobRun(bed: 1);
        RemoteSwitchPage.Current = new RemoteSwitchPage("");
        // The same wait in which the other tests see two requests, so an empty list means none was
        // made and not that it was too early.
        j.Wait(3.5f);
        Assert.Empty(((ScriptedWeb)Application.Services.Web).Requested);
        Assert.All(Decorations(j), d => Assert.True(d.ActiveSelf));
    }

    /// <summary>
    /// Reads the map through its static instance, so a run must exist before this is called.
    /// </summary>
    static List<GameObject> Decorations(JobRun j) =>
        [.. map_manager.MM!.kemerdekaan, .. j.Truck.GetComponent<Kalvora.Game.vehicle.VehicleVisualEffects>()!.kemerdekaan];
}
