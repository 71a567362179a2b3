using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Showroom models are the mission's own vehicles with the driving parts taken off: they only
/// turn on the stand, so no body, collider, controller or engine sound comes with them.
/// </summary>
public static class ShowroomModel
{
    public static Template Truck(int style) => new("ShowroomTruck " + style, w => LooksOnly(VehicleFactory.BuildTruck(w, style)));

    /// <summary>Tanker <paramref name="tanker"/> on its trailer chassis.</summary>
    public static Template Tanker(int tanker) => new("ShowroomTanker " + tanker, w =>
    {
        var root = VehicleFactory.BuildTankerDisplay(w, tanker);
        root.AddComponent<ShowroomTurntable>();
        return root;
    });

    /// <summary>Strips the driving parts (the tree is still being built, so nothing of them has run).</summary>
    public static SceneObject LooksOnly(SceneObject root)
    {
        Strip(root);
        root.Tag = "Untagged";
        root.AddComponent<ShowroomTurntable>();
        return root;
    }

    /// <summary>Takes the driving parts off a vehicle being built: body, colliders, controllers, sounds.</summary>
    public static void Strip(SceneObject o)
    {
        var list = o.Components;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c is DrivableVehicle or TrailerController or Body or Collider or VehicleSound or AudioSource)
                c.DestroyComponent();
        }
        for (int i = 0; i < o.ChildCount; i++) Strip(o.GetChild(i));
    }
}
