namespace Kalvora.Game.world;

/// <summary>What the terrain editor does under the pointer.</summary>
public enum TerrainModificationAction
{
    Raise = 0,
    Lower = 1,
    Flatten = 2,
    Smooth = 3,
    Sample = 4,
    SampleAverage = 5,
    Paint = 6,
    Tree = 7,
    Decal = 8,
    Road = 9,
    Save = 10,
    masstree = 11,
}
