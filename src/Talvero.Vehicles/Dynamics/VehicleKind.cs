namespace Talvero.Vehicles;

public enum VehicleKind
{
    Car,
    Truck,
    TrailerTruck,
    ConvoyTruck,
    Bike,
}

/// <summary>What the automatic box is in; the dashboard shows D, N or R.</summary>
public enum Gear
{
    Drive,
    Neutral,
    Reverse,
}
