/*
 * Loads the shipped showroom at several window shapes and checks the truck camera's vertical field
 * of view, then converts it to a horizontal one to compare with 16:9.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>The real showroom scene on windows of different shapes.</summary>
public class ShowroomViewTests
{
    [Theory]
    [InlineData(1920, 1080, 50f, 50.01f)]
    [InlineData(2560, 1080, 50f, 50.01f)]
    [InlineData(1024, 768, 63f, 64.5f)]
    [InlineData(1280, 1024, 66f, 68f)]
    public void A_narrow_window_opens_the_showroom_view_upward_so_the_model_keeps_its_width(int width, int height, float low, float high)
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(width, height);
        host.LoadScene(SceneNames.PlayerSelection);
        host.RunFrames(2);
        var cam = host.World.Find("TruckCamera")!.GetComponent<Camera>()!;
        // At 4:3 the half angle is atan(tan 25° × (16/9) / (4/3)), about 31.9°, so the full view
        // is near 63.7°.
        Assert.InRange(cam.FieldOfView, low, high);
        // the same horizontal view as at 16:9
        double half = Math.Atan(Math.Tan(cam.FieldOfView * Math.PI / 360.0) * width / height);
        // Dividing by 360 rather than 180 turns a full angle in degrees into half of it in
        // radians.
        double reference = Math.Atan(Math.Tan(50.0 * Math.PI / 360.0) * 16.0 / 9.0);
        Assert.True(half >= reference - 1e-3, $"horizontal half-view {half} below {reference}");
    }
}
