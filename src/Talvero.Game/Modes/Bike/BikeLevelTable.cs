namespace Talvero.Game;

/// <summary>
/// One bike transport level: the vehicle given at the start, the one that takes over after the first
/// park (none in one-car levels), and what the level switches on around them.
/// </summary>
/// <param name="First">Index in the scene's vehicle list of the vehicle given at the start.</param>
/// <param name="Second">The vehicle that takes over after the first park; -1 when one park wins.</param>
/// <param name="Bike">The first vehicle is a bike (else a car); both vehicles of a level are of one kind.</param>
/// <param name="Siren">The police siren sounds.</param>
/// <param name="Garage">The garage stands in the world.</param>
/// <param name="PoliceLights">The first vehicle carries police lights.</param>
/// <param name="UnlockFrom">When set, winning also raises the unlocked level from its stored value (this default when absent).</param>
public readonly record struct BikeLevel(int First, int Second, bool Bike, bool Siren, bool Garage, bool PoliceLights, int? UnlockFrom = null)
{
    /// <summary>How many parks win the level.</summary>
    public int Parks => Second >= 0 ? 2 : 1;

    /// <summary>Car levels drive on the simulator handling; bike levels keep what the package has.</summary>
    public bool SimulatorPreset => !Bike;
}

/// <summary>The twenty bike transport levels: which of the scene's 33 vehicles each level uses, and its set.</summary>
public static class BikeLevelTable
{
    public const int VehicleCount = 33;

    public static readonly IReadOnlyList<BikeLevel> Levels = new BikeLevel[]
    {
        new(0, 1, true, true, false, true),
        new(2, -1, false, true, false, false),
        new(3, 4, true, true, false, true),
        new(5, -1, false, true, false, false),
        new(6, 7, true, true, true, true),
        new(8, 9, true, false, false, false),
        new(10, 11, true, false, false, false),
        new(12, -1, false, false, false, false),
        new(13, 14, true, false, false, false),
        new(15, 16, true, false, false, false),
        new(17, -1, false, false, false, false),
        new(18, 19, true, false, true, false),
        new(20, 21, true, false, true, false),
        new(22, 23, true, false, false, false),
        new(24, -1, false, false, false, false),
        new(25, 26, true, false, false, false),
        new(27, -1, false, false, false, false),
        new(28, 29, false, false, true, false),
        new(30, -1, false, false, false, false, UnlockFrom: 18),
        new(31, 32, false, false, false, false, UnlockFrom: 19),
    };

    /// <summary>The level of an index, or null outside the mode's levels.</summary>
    public static BikeLevel? Of(int index) => index >= 0 && index < Levels.Count ? Levels[index] : null;
}
