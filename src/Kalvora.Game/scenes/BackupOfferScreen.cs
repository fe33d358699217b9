using System.Globalization;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>The restore-or-start-fresh panel, over everything else, built only while the store offers a backup.</summary>
public static class BackupOfferScreen
{
    /// <param name="waitFor">A notice to be closed before the question shows (the damaged-save notice), if any.</param>
    public static void Build(GameObject canvas, option lang, TextsData texts, Action<Text, string> tr, GameObject? waitFor)
    {
        if (Prefs.Store.OfferedBackup is not { } backup) return;
        var offer = canvas.AddComponent<BackupOffer>();
        offer.wait_for = waitFor;
        var shade = Ui.Stretch(canvas, "ui_backup_offer");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        offer.panel = shade;
        shade.SetActive(waitFor == null); // otherwise the offer's Update shows it once the notice is gone

        var center = new Vector2(0.5f, 0.5f);
        // Opaque: the sign-in panel behind must not show through.
        var box = Ui.Panel(shade, "box", center, Vector2.Zero, new(640, 330), new Color(0.07f, 0.09f, 0.12f, 1f)).GameObject;
        tr(Ui.Label(box, "title", "Your save was damaged", new(0.5f, 1), new(0, -44), new(580, 44), 30, bold: true, color: Ui.Accent), "backup_title");
        tr(Ui.Label(box, "text", "The damaged file was moved aside. Restore the newest backup, or start with a new save?", new(0.5f, 1), new(0, -106), new(580, 80), 21), "backup_text");
        // The time follows the translated words; it reads the same in both languages.
        string when = " " + backup.MadeUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
        var made = Ui.Label(box, "made", texts.Get("backup_made", "en") + when, new(0.5f, 1), new(0, -168), new(580, 32), 19, color: Ui.MutedText);
        lang.Add(made, made.Value, texts.Get("backup_made", "id") + when);

        var restore = Ui.Button(box, "btn_restore_backup", "Restore backup", new(0.5f, 0), new(-150, 50), new(260, 56), offer.restore_backup, Ui.Accent);
        tr(Ui.LabelOf(restore), "backup_restore");
        var fresh = Ui.Button(box, "btn_start_fresh", "Start fresh", new(0.5f, 0), new(150, 50), new(260, 56), offer.start_fresh);
        tr(Ui.LabelOf(fresh), "backup_fresh");
    }
}
