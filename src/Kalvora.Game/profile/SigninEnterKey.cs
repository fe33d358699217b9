using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.profile;

/// <summary>On the sign-in panel, Enter signs in as the button does: in the name field, and with the field left.</summary>
public sealed class SigninEnterKey : Component
{
    public akun? profile;
    public InputField? field;
    bool hooked;

    protected override void Start()
    {
        field ??= profile?.log_user;
        if (field == null || hooked) return;
        field.OnSubmit += _ => SignIn();
        hooked = true;
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(GameInputs.Submit)) SignIn();
    }

    void SignIn()
    {
        if (profile != null && !profile.SignedIn) profile.start_signin();
    }
}
