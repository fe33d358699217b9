using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// A wash bay. The bay's volume hands it to the game manager while the truck stands inside; the
/// soap and rinse routines hang on it.
/// </summary>
public sealed class cuci_truk : Component
{
}
