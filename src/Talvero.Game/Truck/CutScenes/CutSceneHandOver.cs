using Talvero.Engine;

namespace Talvero.Game;

/// <summary>What a cut-scene does when it gives the player the wheel: camera, controls, briefing.</summary>
public static class CutSceneHandOver
{
    public static void DrivingOn()
    {
        var gc = GameController.instance;
        if (gc == null) return;
        var camera = gc.RcCameraBool?.GetComponent<Camera>();
        if (camera != null) camera.Enabled = true;
        gc.CarController?.SetActive(true);
        if (gc.ObjectiveStatement != null) gc.ObjectiveStatement.Enabled = true;
    }
}
