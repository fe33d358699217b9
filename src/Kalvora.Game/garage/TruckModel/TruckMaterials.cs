using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The materials of one truck template, shared by every truck made from it: the four paint slots
/// (white, so paint and skin decide the colour), the vertex-coloured trim, the tyres and one
/// material per lamp kind (lit by swapping its shader).
/// </summary>
public sealed class TruckMaterials
{
    public readonly Material Body = new("paint_body");
    public readonly Material Loadbak = new("paint_loadbak");
    public readonly Material Glass = new("paint_glass");
    public readonly Material Velg = new("paint_velg");
    /// <summary>Chrome, rubber, grilles, interior: everything whose colour is in the vertex colours.</summary>
    public readonly Material Trim = new("truck_trim");
    public readonly Material Tires = new("tires");
    /// <summary>Strobe lenses, apart from the trim so a light module can flash them alone.</summary>
    public readonly Material Strobo = new("strobo");
    /// <summary>Cargo on the beds, coloured by its vertex colours.</summary>
    public readonly Material Cargo = new("muatan");
    public readonly Material Head = new("lamp_head");
    public readonly Material City = new("lamp_city");
    public readonly Material SeinL = new("lamp_seinL");
    public readonly Material SeinR = new("lamp_seinR");
    public readonly Material Brake = new("lamp_brake");

    /// <summary>The material for a lamp kind ("head", "city", "seinL", "seinR", "brake").</summary>
    public Material Lamp(string kind) => kind switch
    {
        "head" => Head,
        "city" => City,
        "seinL" => SeinL,
        "seinR" => SeinR,
        "brake" => Brake,
        _ => throw new ArgumentException($"unknown lamp kind \"{kind}\"", nameof(kind)),
    };
}
