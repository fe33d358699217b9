using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.profile;

/// <summary>
/// On the sign-in panel: the name field takes the keyboard as soon as the panel shows (and again when
/// the menu closes over it), and Enter signs in as the button does, in the field and beside it.
/// While the menu is open the field lets go, so typing does not land in it.
/// </summary>
public sealed class SigninEnterKey : Component
{
    public akun? profile;
    public PauseMenu? pause;
    bool pausedBefore;
    InputField? hooked;

    protected override void OnEnable() => Focus();

    protected override void Start()
    {
        // Enter in the field: the field takes the key, so it is told here rather than through the bindings.
        if (profile?.log_user is not { } field || hooked == field) return;
        field.OnSubmit += _ => SignIn();
        hooked = field;
    }

    protected override void Update()
    {
        bool paused = pause?.IsOpen == true;
        if (paused && !pausedBefore) profile?.log_user?.EndEdit();
        else if (!paused && pausedBefore) Focus();
        pausedBefore = paused;
        if (paused) return;
        if (Input.GetButtonDown(GameInputs.Submit)) SignIn();
    }

    void SignIn()
    {
        if (profile != null && !profile.SignedIn && pause?.IsOpen != true) profile.start_signin();
    }

    void Focus()
    {
        if (profile is { SignedIn: false, log_user: { } field } && pause?.IsOpen != true) field.Focus();
    }
}
