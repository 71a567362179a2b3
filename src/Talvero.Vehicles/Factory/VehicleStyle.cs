using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>Cab silhouettes: a flat-fronted cab over the engine, a long bonnet, or a tall sleeper.</summary>
public enum CabShape
{
    Flat,
    Bonnet,
    HighRoof,
}

/// <summary>
/// One buyable look and tune of a vehicle: paint, cab, and the figures the driving model uses
/// (shown in the showrooms as they are).
/// </summary>
public sealed record VehicleStyle(
    string Name,
    Colour Paint,
    Colour Trim,
    CabShape Cab,
    float TopSpeedKmh,
    float PowerKw,
    int CapacityLitres,
    float MassKg);

/// <summary>A tank body for the trailer: its paint and what it holds.</summary>
public sealed record TankerStyle(string Name, Colour Paint, Colour Bands, int CapacityLitres, bool Chrome);
