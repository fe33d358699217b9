using Kalvora.Engine.UI;

namespace Kalvora.Game.core;

/// <summary>The HUD text the truck's wiper switch writes its position to.</summary>
public sealed partial class game_manager
{
    public Text? txt_wiper;
}
