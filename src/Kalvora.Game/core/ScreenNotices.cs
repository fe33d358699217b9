using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>
/// What the player must hear of, over every panel and never dimmed: the banner while progress is
/// not being kept (it comes and goes with the save store's state, during play too), a notice at
/// start when the save file was damaged and moved aside, and short notices such as a skin image
/// that could not be read. Texts in the player's language.
/// </summary>
public sealed class ScreenNotices : Component
{
    public GameObject? banner;
    public Text? banner_text;
    public GameObject? save_notice;
    public Text? save_notice_text;
    public GameObject? toast;
    public Text? toast_text;
    public TextsData? texts;
    /// <summary>How long a short notice stays, in real seconds (it shows in a paused game too).</summary>
    public float toast_seconds = 6f;

    // The damage is told once per run, not again at every reload of the scene.
    sealed class DamageTold
    {
        public SaveStore? For;
    }

    static DamageTold Told => HostContext.Current.Services.GetOrAdd(() => new DamageTold());

    float toastLeft;
    (SaveStoreState state, int language)? shown;
    (string key, string arg)? toastMessage, noticeMessage;

    protected override void Start()
    {
        var store = Prefs.Store;
        if (store.DamagedFilePath is { } moved && !ReferenceEquals(Told.For, store))
        {
            Told.For = store;
            noticeMessage = ("notice_save_damaged", moved);
            save_notice?.SetActive(true);
        }
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (toastLeft > 0)
        {
            toastLeft -= Time.UnscaledDeltaTime;
            if (toastLeft <= 0) toast?.SetActive(false);
        }
    }

    /// <summary>Tells that the skin image at <paramref name="path"/> could not be read.</summary>
    public void SkinFailed(string path) => Toast("notice_skin_failed", Path.GetFileName(path));

    public void Toast(string key, string arg)
    {
        toastMessage = (key, arg);
        toastLeft = toast_seconds;
        if (toast_text != null) toast_text.Value = Say(key, arg);
        toast?.SetActive(true);
    }

    public void close_save_notice() => save_notice?.SetActive(false);

    void Refresh()
    {
        var now = (Prefs.Store.State, Prefs.Get(SaveKeys.bahasa));
        if (shown == now) return;
        bool languageChanged = shown?.language != now.Item2;
        shown = now;
        banner?.SetActive(now.State != SaveStoreState.Ok);
        if (banner_text != null && BannerKey(now.State) is { } key) banner_text.Value = Say(key, Prefs.Store.ReadOnlyFilePath ?? "");
        if (!languageChanged) return;
        if (toastMessage is { } t && toast_text != null) toast_text.Value = Say(t.key, t.arg);
        if (noticeMessage is { } n && save_notice_text != null) save_notice_text.Value = Say(n.key, n.arg);
    }

    static string? BannerKey(SaveStoreState state) => state switch
    {
        SaveStoreState.NotWritable => Prefs.Store.IsPersistent ? "banner_save_write_failed" : "banner_save_not_writable",
        SaveStoreState.ReadOnlyLoaded => "banner_save_read_only",
        SaveStoreState.DiskFull => "banner_save_disk_full",
        _ => null,
    };

    string Say(string key, string arg)
    {
        string text = texts?.Get(key, Prefs.Get(SaveKeys.bahasa) != 0 ? "id" : "en") ?? key;
        return text.Replace("{0}", arg);
    }
}
