using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Gives the car parking scene its colour of the block of five levels: one of its materials
/// (the one everything in that colour is drawn with) takes on the block's paint when the scene starts.
/// </summary>
public sealed class changematerial : Component
{
    public Material? orignalmaterial;
    public Material? grey_material, green_material, red_material, orange_material, pink_material,
        black_material, purple_material, yellow_material, blue_material;

    protected override void Start()
    {
        var paint = For(World.Settings.GetInt(PrefKeys.SelectedLevelIndexParking));
        if (paint != null) orignalmaterial?.CopyPropertiesFrom(paint);
    }

    /// <summary>The paint of a parking level's block, or null outside the fifty levels.</summary>
    public Material? For(int levelIndex) => levelIndex switch
    {
        < 0 => null,
        < 5 => grey_material,
        < 10 => green_material,
        < 15 => black_material,
        < 20 => orange_material,
        < 25 => pink_material,
        < 30 => yellow_material,
        < 35 => purple_material,
        < 40 => red_material,
        < 45 => blue_material,
        < 50 => green_material,
        _ => null,
    };
}
