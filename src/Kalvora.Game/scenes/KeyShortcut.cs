using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.scenes;

/// <summary>Clicks the button on its object when the key goes down, while the button shows and no text field has the keyboard.</summary>
public sealed class KeyShortcut : Component
{
    public Key key;

    protected override void Update()
    {
        if (key == Key.None || !Input.GetKeyDown(key) || GameHost.Require.UI.TextFieldFocused) return;
        GetComponent<Button>()?.Click();
    }
}
