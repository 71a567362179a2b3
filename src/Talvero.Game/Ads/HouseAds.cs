using Talvero.Engine;

namespace Talvero.Game;

/// <summary>One of the game's own ads: it advertises a mode or a vehicle of this game.</summary>
public readonly record struct HouseAd(string Title, string Line, UiIcon Icon, Colour Accent);

/// <summary>The designs the local network fills its ads with, by creative number.</summary>
public static class HouseAds
{
    public static readonly HouseAd[] All =
    {
        new("Truck Transport", "Haul fuel across the city in 40 missions.", UiIcon.Truck, UiStyle.Amber),
        new("Car Parking", "50 tight bays. Can you park them all?", UiIcon.Car, UiStyle.Green),
        new("Bike Transport", "Carry bikes and cars through 20 deliveries.", UiIcon.Bike, new Colour("#4aa3ff")),
        new("Bike Parking", "Line bikes up in 50 tricky lots.", UiIcon.Bike, new Colour("#c77dff")),
        new("New Trucks", "Eight trucks wait in the showroom.", UiIcon.Truck, UiStyle.Red),
        new("Tanker Trailers", "Pick a tanker and fill it at the depot.", UiIcon.Fuel, UiStyle.Gold),
    };

    public static HouseAd Of(int creative) => All[(creative % All.Length + All.Length) % All.Length];
}
