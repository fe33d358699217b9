using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.profile;

/// <summary>
/// On the sign-in panel: the name field takes the keyboard as soon as the panel shows (and again when
/// the menu closes over it), and Enter signs in as the button does. While the menu is open the field
/// lets go, so typing does not land in it.
/// </summary>
public sealed class SigninEnterKey : Component
{
    public akun? profile;
    public PauseMenu? pause;
    bool pausedBefore;

    protected override void OnEnable() => Focus();

    protected override void Update()
    {
        bool paused = pause?.IsOpen == true;
        if (paused && !pausedBefore) profile?.log_user?.EndEdit();
        else if (!paused && pausedBefore) Focus();
        pausedBefore = paused;
        if (paused) return;
        if (profile != null && !profile.SignedIn && Input.GetKeyDown(Key.Enter))
            profile.start_signin();
    }

    void Focus()
    {
        if (profile is { SignedIn: false, log_user: { } field } && pause?.IsOpen != true) field.Focus();
    }
}
