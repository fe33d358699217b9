/*
 * Fixed colours for truck parts that are tinted through their vertices; they are readonly and
 * built when the type is initialised, so no setup call has to come first.
 */
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>Vertex colours of the trim and of the lamp glasses.</summary>
public static class Trim
{
    /// <summary>
    /// Channels are fractions from 0 to 1: the 0.86 red of `Chrome` is about 219 on a 0 to 255
    /// scale.
    /// </summary>
    public static readonly Color Chrome = new(0.86f, 0.87f, 0.9f);
    public static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    public static readonly Color Dark = new(0.16f, 0.16f, 0.18f);
    public static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Grille = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Interior = new(0.28f, 0.26f, 0.24f);
    public static readonly Color Seat = new(0.45f, 0.12f, 0.1f);
    public static readonly Color Mirror = new(0.62f, 0.72f, 0.8f);
    public static readonly Color White = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Red = new(0.82f, 0.08f, 0.08f);
    public static readonly Color Amber = new(1f, 0.62f, 0.12f);
    public static readonly Color Blue = new(0.15f, 0.35f, 0.95f);
    public static readonly Color Yellow = new(0.98f, 0.82f, 0.15f);
    public static readonly Color Plate = new(0.05f, 0.05f, 0.06f);

    /// <summary>
    /// Glass tints are separate values, not aliases of the trim colours, so changing `Amber` or
    /// `Red` leaves `SeinGlass` and `BrakeGlass` as they are.
    /// </summary>
    public static readonly Color HeadGlass = new(1f, 0.97f, 0.88f);
    public static readonly Color CityGlass = new(1f, 1f, 0.96f);
    public static readonly Color SpotGlass = new(1f, 0.86f, 0.32f);
    public static readonly Color SeinGlass = new(1f, 0.58f, 0.1f);
    public static readonly Color BrakeGlass = new(0.88f, 0.08f, 0.06f);
}
