namespace Talvero.Engine;

public sealed partial class World
{
    RenderRegistry? _rendering;

    /// <summary>The drawing components that are live in this world.</summary>
    public RenderRegistry Rendering => _rendering ??= new RenderRegistry();

    /// <summary>The current sky: background, fog, sun and ambient light.</summary>
    public Sky Sky { get; set; } = Sky.Day();
}
