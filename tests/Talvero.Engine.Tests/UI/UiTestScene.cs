using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

/// <summary>Builds a one-scene headless host whose scene is made by the given builder.</summary>
static class UiTestScene
{
    public static HeadlessHost Host(Action<World> build, float width = 1920f, float height = 1080f)
    {
        var host = new HeadlessHost(w => w.Scenes.Register("UiTest", 0, build));
        host.SetScreenSize(width, height);
        host.LoadScene("UiTest");
        host.RunFrames(1);
        return host;
    }

    public static Vector2 Centre(HeadlessHost host, string name)
    {
        host.World.Ui.Layout();
        return host.World.Find(name)!.GetComponent<UiRect>()!.ScreenCenter;
    }
}
