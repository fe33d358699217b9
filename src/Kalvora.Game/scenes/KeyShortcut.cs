using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.scenes;

/// <summary>Clicks the button on its object when the bound input <see cref="button"/> goes down, while the button shows.</summary>
public sealed class KeyShortcut : Component
{
    public string button = "";

    protected override void Update()
    {
        if (button.Length == 0 || !Input.GetButtonDown(button)) return;
        GetComponent<Button>()?.Click();
    }
}
