/*
 * Makes the minimal player vehicles that MissionRig hands out as templates. Both kinds share one
 * solid body from Solid and carry a controller, Success and Barrier, and differ in their children:
 * the truck has a top camera, the trailer truck named parts and tankers. The style only ends up in
 * the root's name, which lets a test see which vehicle was picked.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Bare vehicles for the flow tests: a tagged root with a body, a controller and the goal components.</summary>
public static class TestVehicles
{
    public static SceneObject Truck(World w, int style)
    {
        var root = new SceneObject(w, "Truck" + style) { Tag = "Player" };
        Solid(root);
        root.AddComponent<VehicleController>();
        var success = root.AddComponent<Success>();
        root.AddComponent<Barrier>();
        var top = new SceneObject(w, "TopCamera", root);
        var fly = new SceneObject(w, "FlyOver", top);
        var anim = fly.AddComponent<Animator>();
        anim.Enabled = false;
        // The camera branch starts off and its Animator disabled, so a test can see when the goal
        // flow turns them on.
        top.SetActive(false);
        success.TopCamera = top;
        return root;
    }

    static void Solid(SceneObject root)
    {
        var body = root.AddComponent<Body>();
        body.Mass = 9000f;
        body.LinearDamping = 0f;
        var box = root.AddComponent<BoxCollider>();
        // With a height of 3, a centre at 1.5 puts the box's underside at the root's origin, so it
        // spans 0 to 3 in Y and -4.5 to 4.5 in Z.
        box.Center = new System.Numerics.Vector3(0f, 1.5f, 0f);
        box.Size = new System.Numerics.Vector3(2.5f, 3f, 9f);
    }

    public static SceneObject TrailerTruck(World w, int style)
    {
        var root = new SceneObject(w, "TrailerTruck" + style) { Tag = "Player" };
        Solid(root);
        root.AddComponent<VehicleController>();
        root.AddComponent<Success>();
        root.AddComponent<Barrier>();
        new SceneObject(w, "Body", root);
        new SceneObject(w, "Wheels", root);
        new SceneObject(w, "Lights", root);
        new SceneObject(w, "Trailer", root);
        // The tankers start off, unlike the four parts above, so one that is active was switched
        // on by the flow.
        for (int i = 0; i < 4; i++) new SceneObject(w, "Tanker" + i, root).SetActive(false);
        return root;
    }
}
