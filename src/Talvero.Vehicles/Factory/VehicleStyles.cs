/*
 * Holds the fixed tables of looks and driving figures that vehicles are built from: one list for
 * each kind of vehicle, and one of tank bodies for trailers. The lists are filled once, when the
 * class is initialised, and offer no way to change them through their read-only type. A look is
 * known by its position, so inserting or reordering entries changes what an existing index gives.
 * Pick and Tanker turn an index of either sign into an entry by wrapping it round the list.
 */
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>Every style the factory builds, indexed as the showrooms and templates index them.</summary>
public static class VehicleStyles
{
    /// <summary>
    /// Runs while the static lists are being filled, so an exception from a bad colour string would
    /// surface as a failure to initialise the whole class.
    /// </summary>
    static Colour C(string hex) => new(hex);

    /// <summary>
    /// The last four figures are km/h, kW, litres and kg, in that order: Hauler does 85 km/h on 180
    /// kW, holds 12000 litres and weighs 8500 kg.
    /// </summary>
    public static readonly IReadOnlyList<VehicleStyle> Trucks =
    [
        new("Hauler", C("#d7263d"), C("#f2f2f2"), CabShape.Flat, 85f, 180f, 12000, 8500f),
        new("Ranger", C("#1b76d1"), C("#e8e8e8"), CabShape.Bonnet, 90f, 210f, 14000, 9000f),
        new("Titan", C("#f5a623"), C("#2b2b2b"), CabShape.HighRoof, 88f, 240f, 16000, 9800f),
        new("Forester", C("#2e9e4f"), C("#f0e6c8"), CabShape.Flat, 92f, 230f, 13000, 8800f),
        new("Nomad", C("#7b2cbf"), C("#f2f2f2"), CabShape.Bonnet, 95f, 260f, 15000, 9200f),
        new("Bulldog", C("#3a3a3a"), C("#f5a623"), CabShape.HighRoof, 90f, 290f, 18000, 10500f),
        new("Comet", C("#00a6a6"), C("#ffffff"), CabShape.Flat, 100f, 280f, 14000, 8600f),
        new("Monarch", C("#b8860b"), C("#1f1f1f"), CabShape.Bonnet, 105f, 320f, 20000, 10000f),
    ];

    /// <summary>
    /// TractorBody draws no tank for these; the tank is a separate TankerStyle with its own
    /// capacity, which need not match: Blue Line has 32000 litres, Fuel Red 34000.
    /// </summary>
    public static readonly IReadOnlyList<VehicleStyle> TrailerTrucks =
    [
        new("Road King", C("#c62828"), C("#eeeeee"), CabShape.Bonnet, 85f, 280f, 30000, 7200f),
        new("Blue Line", C("#1565c0"), C("#e0e0e0"), CabShape.Flat, 88f, 300f, 32000, 7400f),
        new("Sunrunner", C("#ef6c00"), C("#2a2a2a"), CabShape.HighRoof, 86f, 320f, 34000, 7800f),
        new("Evergreen", C("#2e7d32"), C("#f5f5dc"), CabShape.Bonnet, 90f, 330f, 33000, 7600f),
        new("Violet Star", C("#6a1b9a"), C("#f0f0f0"), CabShape.Flat, 92f, 350f, 35000, 7500f),
        new("Iron Horse", C("#37474f"), C("#ffca28"), CabShape.HighRoof, 88f, 380f, 38000, 8200f),
        new("Glacier", C("#00838f"), C("#ffffff"), CabShape.Flat, 95f, 360f, 34000, 7300f),
        new("Goldline", C("#c9a227"), C("#202020"), CabShape.Bonnet, 98f, 400f, 40000, 8000f),
    ];

    /// <summary>
    /// Capacity is 0 because ConvoyBody builds a flat deck with no tank.
    /// </summary>
    public static readonly IReadOnlyList<VehicleStyle> ConvoyTrucks =
    [
        new("Mule", C("#556b2f"), C("#2b2b2b"), CabShape.Flat, 70f, 300f, 0, 16000f),
        new("Rhino", C("#8d6e63"), C("#1f1f1f"), CabShape.HighRoof, 68f, 320f, 0, 17500f),
        new("Mammoth", C("#455a64"), C("#f5a623"), CabShape.Bonnet, 72f, 350f, 0, 18000f),
        new("Ox", C("#9e2a2b"), C("#e0e0e0"), CabShape.Flat, 66f, 280f, 0, 15500f),
    ];

    /// <summary>
    /// The cab shape only fills the record's slot here: CarBody reads Paint and Trim, not Cab.
    /// </summary>
    public static readonly IReadOnlyList<VehicleStyle> Cars =
    [
        new("Patrol", C("#f2f2f2"), C("#1a1a1a"), CabShape.Bonnet, 170f, 110f, 0, 1400f),
        new("Sprint", C("#e53935"), C("#1a1a1a"), CabShape.Bonnet, 190f, 130f, 0, 1250f),
        new("Breeze", C("#1e88e5"), C("#e0e0e0"), CabShape.Bonnet, 160f, 85f, 0, 1200f),
        new("Interceptor", C("#202a44"), C("#ffffff"), CabShape.Bonnet, 200f, 150f, 0, 1500f),
        new("Citrus", C("#fdd835"), C("#222222"), CabShape.Bonnet, 150f, 75f, 0, 1100f),
        new("Mint", C("#26a69a"), C("#f5f5f5"), CabShape.Bonnet, 165f, 95f, 0, 1250f),
        new("Sheriff", C("#fafafa"), C("#2e7d32"), CabShape.Bonnet, 180f, 120f, 0, 1450f),
        new("Plum", C("#8e24aa"), C("#f5f5f5"), CabShape.Bonnet, 175f, 115f, 0, 1300f),
    ];

    /// <summary>
    /// BikeFrame takes only Paint from the style, so changing Trim or Cab leaves the frame mesh as
    /// it is.
    /// </summary>
    public static readonly IReadOnlyList<VehicleStyle> Bikes =
    [
        new("Racer", C("#e53935"), C("#212121"), CabShape.Flat, 150f, 45f, 0, 190f),
        new("Cruiser", C("#212121"), C("#c0c0c0"), CabShape.Flat, 130f, 40f, 0, 230f),
        new("Scout", C("#43a047"), C("#212121"), CabShape.Flat, 120f, 30f, 0, 170f),
        new("Police", C("#fafafa"), C("#1565c0"), CabShape.Flat, 160f, 55f, 0, 220f),
        new("Desert", C("#ff8f00"), C("#3e2723"), CabShape.Flat, 125f, 35f, 0, 180f),
        new("Midnight", C("#1a237e"), C("#e0e0e0"), CabShape.Flat, 155f, 50f, 0, 200f),
    ];

    /// <summary>Eight tanker looks; the first four are the bodies a trailer truck carries (children 4 to 7).</summary>
    public static readonly IReadOnlyList<TankerStyle> Tankers =
    [
        new("Steel", C("#c9ced6"), C("#d7263d"), 30000, true),
        new("Fuel Red", C("#c62828"), C("#f5f5f5"), 34000, false),
        new("Gold", C("#e6b422"), C("#2a2a2a"), 38000, true),
        new("Emerald", C("#1b8a5a"), C("#f5f5f5"), 42000, false),
        new("Ocean", C("#1565c0"), C("#ffca28"), 44000, false),
        new("Sunset", C("#ef6c00"), C("#2a2a2a"), 46000, false),
        new("Royal", C("#5e35b1"), C("#e0e0e0"), 48000, true),
        new("Midnight", C("#263238"), C("#f5a623"), 50000, true),
    ];

    /// <summary>
    /// In C# the remainder keeps the sign of its left side, hence the added Count and second
    /// remainder: with eight styles, -1 gives -1, then 7, the last entry, and 9 gives 1. An empty
    /// list throws on the division by zero.
    /// </summary>
    public static VehicleStyle Pick(IReadOnlyList<VehicleStyle> list, int style) =>
        list[((style % list.Count) + list.Count) % list.Count];

    /// <summary>
    /// Wraps as Pick does: with eight tankers, 8 gives Steel again and -3 gives entry 5, Sunset.
    /// </summary>
    public static TankerStyle Tanker(int index) =>
        Tankers[((index % Tankers.Count) + Tankers.Count) % Tankers.Count];
}
