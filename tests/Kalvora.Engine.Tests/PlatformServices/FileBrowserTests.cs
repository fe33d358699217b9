/*
 * Drives FileBrowser over real files in a temporary folder. xUnit makes a new instance for each
 * test, so the constructor builds a fresh tree and Dispose deletes it. Browser() sets up the usual
 * case of two picture extensions and a cap of 100 bytes, which the tests then work through Open,
 * Choose and Up, reading Entries, Folder and Error for the outcome.
 */
namespace Kalvora.Engine.Tests.PlatformServices;

/// <summary>The in-game file browser's model over a real folder tree.</summary>
public sealed class FileBrowserTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so P can already build paths on this
    /// folder there.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("kalvora-browse-").FullName;
    string P(params string[] parts) => Path.Combine([root, .. parts]);

    public FileBrowserTests()
    {
        Directory.CreateDirectory(P("Pictures", "trip"));
        Directory.CreateDirectory(P("Pictures", ".cache"));
        File.WriteAllBytes(P("Pictures", "truck.PNG"), new byte[10]);
        // 300 bytes is over the 100-byte cap of Browser(), while the other files are under it.
        File.WriteAllBytes(P("Pictures", "big.jpg"), new byte[300]);
        File.WriteAllBytes(P("Pictures", "notes.txt"), new byte[5]);
        File.WriteAllBytes(P("Pictures", "trip", "bridge.jpg"), new byte[10]);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// One extension comes with a dot and one without, and the file on disk is "truck.PNG": both
    /// spellings and either case have to match. The music path is never created.
    /// </summary>
    FileBrowser Browser() => new(new FixedFolders(root, pictures: P("Pictures"), music: P("Music")), ["png", ".jpg"], maxBytes: 100);

    [Fact]
    public void It_lists_folders_first_then_the_wanted_files_and_leaves_out_hidden_ones_and_other_kinds()
    {
        var b = Browser();
        Assert.Equal([("pictures", P("Pictures")), ("home", root)], b.Places()); // no music folder on this machine
        Assert.True(b.Open(P("Pictures")));
        // big.jpg is listed although it is over the cap; size counts only when a file is chosen.
        Assert.Equal(["trip", "big.jpg", "truck.PNG"], b.Entries.Select(e => e.Name));
        Assert.True(b.Choose(b.Entries[0]));
        Assert.Equal(["bridge.jpg"], b.Entries.Select(e => e.Name));
        Assert.True(b.Up());
        Assert.Equal(P("Pictures"), b.Folder);
    }

    [Fact]
    public void With_no_extensions_every_file_but_the_hidden_ones_is_listed()
    {
        var b = new FileBrowser(new FixedFolders(root, pictures: P("Pictures")), [], maxBytes: 1000);
        Assert.True(b.Open(P("Pictures")));
        Assert.Equal(["trip", "big.jpg", "notes.txt", "truck.PNG"], b.Entries.Select(e => e.Name));
        Assert.True(b.Choose(b.Entries.Single(e => e.Name == "notes.txt")));
    }

    [Fact]
    public void A_pick_hands_back_a_regular_file_within_the_cap_and_says_why_otherwise()
    {
        var b = Browser();
        var picked = new List<string>();
        b.Picked += picked.Add;
        b.Open(P("Pictures"));
        Assert.False(b.Choose(b.Entries.Single(e => e.Name == "big.jpg")));
        Assert.Contains("larger than", b.Error);
        Assert.True(b.Choose(b.Entries.Single(e => e.Name == "truck.PNG")));
        // A successful choice clears the error left by the refused one.
        Assert.Null(b.Error);

        File.Delete(P("Pictures", "truck.PNG")); // gone since the listing
        // The listing is not refreshed by the deletion, so the entry is still found, and Choose
        // has to look at the disk again.
        Assert.False(b.Choose(b.Entries.Single(e => e.Name == "truck.PNG")));
        // An entry made by hand for a file the listing left out: it exists and its 5 bytes fit the
        // cap, yet it is refused.
        Assert.False(b.Choose(new FileEntry("notes.txt", P("Pictures", "notes.txt"), false, 5)));
        Assert.Equal([P("Pictures", "truck.PNG")], picked);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_told_and_the_listing_stays()
    {
        var b = Browser();
        b.Open(P("Pictures"));
        Assert.False(b.Open(P("missing")));
        Assert.Contains("cannot be read", b.Error);
        Assert.Equal(P("Pictures"), b.Folder);
        // Still trip, big.jpg and truck.PNG from the last folder that opened.
        Assert.Equal(3, b.Entries.Count);
        // .NET's file calls reject a path with a NUL character by throwing; here it has to come
        // back as false with an error set.
        Assert.False(b.Open("bad\0name"));
        Assert.NotNull(b.Error);
    }
}
