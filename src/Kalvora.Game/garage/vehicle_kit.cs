using Kalvora.Engine;

namespace Kalvora.Game.garage;

/// <summary>The truck model: every cab and cargo-bed variant with their prices.</summary>
public sealed class vehicle_kit : Component
{
    /// <summary>Cab variants; the object's name is the cab's display name.</summary>
    public List<GameObject> head = new();
    /// <summary>Cargo-bed variants; bed id k (k ≥ 1) is loadbak[k - 1].</summary>
    public List<GameObject> loadbak = new();
    public List<int> harga_head = new();
    /// <summary>One entry more than <see cref="loadbak"/>: entry 0 is "no bed".</summary>
    public List<int> harga_loadbak = new();
    public List<int> harga_wheel = new();
    public List<int> harga_tires = new();
    public bool dalam_truk;
}
