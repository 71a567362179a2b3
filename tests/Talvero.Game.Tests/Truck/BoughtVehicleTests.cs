using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>What the player bought in the showrooms is what they drive on the levels that bring their own vehicle.</summary>
public class BoughtVehicleTests
{
    [Theory]
    [InlineData(11, 5, 6)]  // "Lvl 12": a rigid truck
    [InlineData(13, 5, 6)]  // "Lvl 14": a trailer truck
    [InlineData(13, 7, 1)]
    [InlineData(16, 2, 4)]  // "Lvl 17": a trailer truck
    public void A_level_from_eleven_on_brings_the_selected_truck_and_tanker_within_its_kind(int level, int truck, int tanker)
    {
        using var host = LevelPlay.Start(level, s =>
        {
            s.SetInt(PrefKeys.CurrentVehicle, truck);
            s.SetInt(PrefKeys.CurrentTanker, tanker);
        });
        var def = LevelPlay.Definition(level);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        bool trailer = def.VehicleKind == LevelVehicleKind.TrailerTruck;
        var style = VehicleStyles.Pick(trailer ? VehicleStyles.TrailerTrucks : VehicleStyles.Trucks, truck);

        // its figures
        Assert.Equal(VehicleSpecs.For(trailer ? VehicleKind.TrailerTruck : VehicleKind.Truck, style), v.Spec);
        Assert.Equal(trailer, v.Trailer != null);
        // its looks: the body of that model, and the chosen tank
        var root = v.Object;
        Assert.EndsWith(style.Name, root.Name);
        var reference = trailer ? VehicleFactory.BuildTrailerTruck(host.World, truck) : VehicleFactory.BuildTruck(host.World, truck, tanker);
        Assert.Same(Mesh(reference.GetChild(VehicleFactory.BodyChild)), Mesh(root.GetChild(VehicleFactory.BodyChild)));
        if (trailer)
        {
            for (int i = 0; i < 8; i++)
                Assert.Equal(i == tanker, root.GetChild(VehicleFactory.TankerChild(i)).ActiveSelf);
            var body = root.GetChild(VehicleFactory.TankerChild(tanker));
            Assert.Same(Mesh(reference.GetChild(VehicleFactory.TankerChild(tanker))), Mesh(body));
        }
        reference.Destroy();
    }

    static Mesh? Mesh(SceneObject o) => o.GetComponent<MeshRenderer>()?.Mesh;

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void The_scripted_trailer_missions_show_every_showroom_tanker(int tanker)
    {
        using var host = LevelPlay.Start(2, s => s.SetInt(PrefKeys.CurrentTanker, tanker));
        var gc = GameController.instance!;
        gc.Mission_3();
        var rig = gc.CurrentTrailer!;
        for (int i = 0; i < 8; i++)
            Assert.Equal(i == tanker, rig.GetChild(VehicleFactory.TankerChild(i)).ActiveSelf);
    }
}
