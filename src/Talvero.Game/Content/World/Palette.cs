/*
 * Gives the scene-building code one shared set of colours, so a tone changed here changes wherever
 * it is used by name. Each value is parsed from a hex string once, when the class is initialised.
 * ParkingLot passes one to its paving, and the PropModels builders pass others to MeshKit as they
 * assemble meshes.
 */
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>The world's soft tones; vehicles, goals and hazards are the saturated things.</summary>
public static class Palette
{
    public static readonly Colour Grass = new("#8aa862");
    public static readonly Colour GrassDark = new("#6f8f4e");
    public static readonly Colour Dirt = new("#a89878");
    public static readonly Colour Asphalt = new("#50555b");
    /// <summary>
    /// About ten levels per channel below Asphalt; ParkingLot paves its whole pad with it.
    /// </summary>
    public static readonly Colour AsphaltDark = new("#464a50");
    public static readonly Colour Paint = new("#eeeeea");
    public static readonly Colour PaintYellow = new("#e8c341");
    public static readonly Colour Kerb = new("#c9c6bd");
    public static readonly Colour Sidewalk = new("#b3aea3");
    public static readonly Colour Concrete = new("#bdb8ac");
    public static readonly Colour ConcreteDark = new("#9d998f");

    public static readonly Colour Trunk = new("#7a5a3c");
    public static readonly Colour Pine = new("#41703d");
    public static readonly Colour PineLight = new("#4f8046");
    public static readonly Colour Leaves = new("#6e9c48");
    public static readonly Colour LeavesLight = new("#83ad55");
    public static readonly Colour Poplar = new("#5c8c44");
    public static readonly Colour Rock = new("#8f8b84");

    public static readonly Colour Steel = new("#8c9399");
    public static readonly Colour SteelDark = new("#5d6369");
    public static readonly Colour TankWhite = new("#e3e6e3");
    public static readonly Colour DepotRed = new("#c8473d");
    /// <summary>
    /// StorageTank picks this for its band when blueBand is true, otherwise DepotRed.
    /// </summary>
    public static readonly Colour DepotBlue = new("#3b73ad");
    public static readonly Colour PipeYellow = new("#dcb23c");
    public static readonly Colour Rubber = new("#26282b");

    public static readonly Colour ConeOrange = new("#f2661b");
    /// <summary>
    /// Slightly warm (244, 244, 240) and separate from Colour.White, which the goal meshes use.
    /// </summary>
    public static readonly Colour White = new("#f4f4f0");
    public static readonly Colour GateRed = new("#d8302b");
    public static readonly Colour Gold = new("#f2c230");
    /// <summary>
    /// Coin's inner disc: 0.17 thick against the 0.12 Gold one, so it stands 0.025 proud on each
    /// face.
    /// </summary>
    public static readonly Colour GoldLight = new("#ffdf6e");
    public static readonly Colour Amber = new("#f5a623");
    public static readonly Colour GoalGreen = new("#3ccf5a");

    /// <summary>
    /// Here and below, readonly fixes the array, not its entries: writing to one would recolour it
    /// for all later readers.
    /// </summary>
    public static readonly Colour[] HouseWalls = { new("#e8dcc8"), new("#d9c7a7"), new("#c9d3d8"), new("#e3c9b6"), new("#d7d9c4"), new("#efe6d6") };
    public static readonly Colour[] HouseRoofs = { new("#a4564a"), new("#7b5b4c"), new("#5f6b73"), new("#8d4a3f") };
    public static readonly Colour[] WarehouseWalls = { new("#9fb1bc"), new("#b7b9ae"), new("#c2b59b"), new("#a9b3a0") };
    public static readonly Colour[] OfficeWalls = { new("#c8ccd0"), new("#a9b4bf"), new("#d4cbbd"), new("#b9b2a6"), new("#8f9aa5") };
}
