using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// The question after a damaged save was moved aside at start-up: restore the newest good backup,
/// or play on with the new save. Restoring loads "Main" again so everything is read from the store.
/// </summary>
public sealed class BackupOffer : Component
{
    public GameObject? panel;
    /// <summary>The notice that tells of the damaged file; the question waits until it is closed.</summary>
    public GameObject? wait_for;
    bool answered;

    protected override void Update()
    {
        if (!answered) panel?.SetActive(wait_for == null || !wait_for.ActiveSelf);
    }

    public void restore_backup()
    {
        answered = true;
        panel?.SetActive(false);
        if (Prefs.Store.RestoreOfferedBackup()) SceneManager.LoadScene("Main");
    }

    public void start_fresh()
    {
        answered = true;
        Prefs.Store.DeclineBackup();
        panel?.SetActive(false);
    }
}
