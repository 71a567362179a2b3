using System.Drawing;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A day and night switch drawn over the scene: night sky with a dim sun, or the day sky.</summary>
public sealed class gui : Component
{
    public Sky? mat;
    public Sky? mat1;
    public string name = "DAY";

    static readonly RectangleF Area = new(10, 10, 150, 100);

    protected override void OnOverlay(Overlay overlay)
    {
        if (overlay.PlayCovered) return;
        if (overlay.Button(Area, name)) Toggle();
    }

    /// <summary>What the button does.</summary>
    public void Toggle()
    {
        bool day = name == "DAY";
        var sky = day ? mat : mat1;
        if (sky != null) World.Sky = sky.Clone();
        name = day ? "NIGHT" : "DAY";
        var light = World.FindAny(SceneNames.Sun)?.GetComponent<Light>();
        if (light != null) light.Intensity = day ? 0.1f : 0f;
    }
}
