using Kalvora.Engine;

namespace Kalvora.Game.profile;

/// <summary>On the sign-in panel, Enter signs in as the button does.</summary>
public sealed class SigninEnterKey : Component
{
    public akun? profile;

    protected override void Update()
    {
        if (profile != null && !profile.SignedIn && Input.GetKeyDown(Key.Enter))
            profile.start_signin();
    }
}
