using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// The question after a damaged save was moved aside at start-up: restore the newest good backup,
/// or play on with the new save. Restoring loads "Main" again so everything is read from the store.
/// </summary>
public sealed class BackupOffer : Component
{
    public GameObject? panel;

    public void restore_backup()
    {
        panel?.SetActive(false);
        if (Prefs.Store.RestoreOfferedBackup()) SceneManager.LoadScene("Main");
    }

    public void start_fresh()
    {
        Prefs.Store.DeclineBackup();
        panel?.SetActive(false);
    }
}
