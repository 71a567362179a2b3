using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>What every mode's level scene starts with: the day sky and its sun, the ads, and the analytics sender.</summary>
public static class ModeSceneBasics
{
    public static void Place(World w)
    {
        w.Sky = Sky.Day();
        var sun = new SceneObject(w, SceneNames.Sun);
        sun.Transform.Rotation = Transform.LookRotation(w.Sky.SunDirection, Vector3.UnitY);
        AdsSetup.Place(w);
        // the sender before the screen flow: the flow reports the level start when it is created
        new SceneObject(w, "FirebaseHandler").AddComponent<FirebaseHandler>();
    }
}
