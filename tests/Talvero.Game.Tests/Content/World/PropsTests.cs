/*
 * Builds props, parking lots and prop models and checks what a player would meet: solid shapes,
 * triggers, animation, and the plainer meshes drawn from afar. Scenes are built in a callback that
 * the host runs when it loads the scene, so the tests catch the created objects in outer variables
 * and read them after LoadScene. Colliders are mostly probed with rays cast straight down, while
 * the mesh tests look at renderers and models directly. Pushable cones and parking lots have their
 * own classes and register their own scenes.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class PropsTests
{
    /// <summary>A guide arrow that gives way to the camera swinging close by comes back as it moves off.</summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(9.5f, 1f)]
    [InlineData(6.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void A_guide_arrow_shrinks_away_as_the_camera_comes_close(float metres, float share)
    {
        SceneObject arrow = null!, cam = null!;
        using var host = Scene(w =>
        {
            arrow = Props.GuideArrow(w, new Vector3(0f, 4f, 0f), 0f);
            arrow.AddComponent<ShrinkNearCamera>();
            cam = new SceneObject(w, "Cam");
            cam.AddComponent<Camera>();
            // The camera starts about 40 m from the arrow, so the frame that Scene runs leaves the
            // arrow at full size, and the scale read next is the one to compare with.
            cam.Transform.Position = new Vector3(0f, 6.5f, -40f);
        });
        var full = arrow.Transform.LocalScale;
        cam.Transform.Position = arrow.Transform.Position + new Vector3(0f, 0f, -metres);
        // The frames give the component time to react to the moved camera. The rows show full size
        // down to 9.5 m, half size at 6.5 m and none at 2 m.
        host.RunFrames(2);
        Assert.Equal(full.X * share, arrow.Transform.LocalScale.X, 2);
        cam.Transform.Position = arrow.Transform.Position + new Vector3(0f, 0f, -40f);
        host.RunFrames(2);
        // The scale must match the first one exactly, even after it has been 0, so the component
        // cannot work it out from the current scale.
        Assert.Equal(full, arrow.Transform.LocalScale);
    }

    /// <summary>
    /// Registers build as the only scene, loads it and runs one frame, so objects have been through
    /// a first update when the test gets the host. The caller owns the host and must dispose of it.
    /// </summary>
    static HeadlessHost Scene(Action<Engine.World> build)
    {
        var host = new HeadlessHost(w => w.Scenes.Register("Props", 1, build));
        host.LoadScene("Props");
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The number is the least height in metres at which a ray from above must meet the prop, so a
    /// collider that is missing or far too flat fails.
    /// </summary>
    public static TheoryData<string, float> SolidProps => new()
    {
        { "tree", 1f }, { "house", 3f }, { "warehouse", 5f }, { "office", 8f }, { "fence", 1f }, { "street light", 2f },
        { "tank", 5f }, { "pump", 1.5f }, { "cone", 0.5f }, { "barrier", 0.9f }, { "rock", 0.5f },
    };

    [Theory]
    [MemberData(nameof(SolidProps))]
    public void Props_a_vehicle_can_hit_are_solid_at_their_place(string which, float minTop)
    {
        var at = new Vector3(20f, 0f, -10f);
        using var host = Scene(w =>
        {
            // The fixed seed gives the same building shapes on each run.
            var rng = new Random(3);
            _ = which switch
            {
                "tree" => Props.Tree(w, TreeKind.Pine, at),
                "house" => Props.Building(w, BuildingShape.Random(BuildingKind.House, rng), at, 30f),
                "warehouse" => Props.Building(w, BuildingShape.Random(BuildingKind.Warehouse, rng), at, 90f),
                "office" => Props.Building(w, BuildingShape.Random(BuildingKind.Office, rng), at),
                "fence" => Props.Fence(w, at - new Vector3(3f, 0f, 3f), at + new Vector3(3f, 0f, 3f)),
                "street light" => Props.StreetLight(w, at),
                "tank" => Props.StorageTank(w, at),
                "pump" => Props.FuelPump(w, at, 45f),
                "cone" => Props.TrafficCone(w, at),
                "barrier" => Props.Barrier(w, at, 20f),
                _ => Props.Rock(w, at, 1, 1.5f),
            };
        });
        var physics = host.World.Physics;
        // The ray starts 40 m above the prop's place and is 40 m long, so it ends at ground level.
        // Triggers are left out, because only a solid collider stops a vehicle.
        Assert.True(physics.RaycastDown(at + new Vector3(0f, 40f, 0f), 40f, out var hit, null, includeTriggers: false));
        Assert.False(hit.Collider.IsTrigger);
        Assert.True(hit.Point.Y >= minTop, $"top at {hit.Point.Y}");
        // The second ray falls 12 m away along both axes, about 17 m in a straight line. Triggers
        // count here, so an oversized trigger fails too.
        Assert.False(physics.RaycastDown(at + new Vector3(12f, 40f, 12f), 40f, out _, null, includeTriggers: true), "the collider is bigger than the prop");
    }

    [Fact]
    public void A_storage_tank_is_round_enough_to_drive_past()
    {
        var at = new Vector3(0f, 0f, 0f);
        using var host = Scene(w => Props.StorageTank(w, at, 6f, 8f));
        var physics = host.World.Physics;
        // near the shell on the axes and the diagonals it is solid; the corners of its box are not
        foreach (float a in new[] { 0f, 45f, 90f, 135f, 200f })
        {
            // A point 5.2 m out in each direction must be covered, while (6, 6), about 8.5 m from
            // the centre, must be open. A plain box collider as wide as the tank would fail one of
            // the two.
            var d = new Vector3(MathF.Cos(a * MathF.PI / 180f), 0f, MathF.Sin(a * MathF.PI / 180f));
            Assert.True(physics.RaycastDown(at + d * 5.2f + new Vector3(0f, 30f, 0f), 30f, out _, null, false), $"open at {a} degrees");
        }
        Assert.False(physics.RaycastDown(new Vector3(6f, 30f, 6f), 30f, out _, null, false));
    }

    [Fact]
    public void A_boom_gate_opens_when_its_animator_is_enabled()
    {
        SceneObject? gate = null;
        using var host = Scene(w => gate = Props.BoomGate(w, new Vector3(0f, 0f, 5f), 0f, 6f));
        Assert.Equal("barrier", gate!.Tag);
        var arm = gate.Find("Arm")!;
        var trigger = gate.GetComponent<BoxCollider>()!;
        Assert.NotNull(gate.Components.OfType<BoxCollider>().FirstOrDefault(c => c.IsTrigger));
        // The ray falls 4 m along the arm, well away from the post. What it meets must belong to
        // the gate object itself and not to the arm, as the tag that marks a barrier sits on the
        // gate.
        Assert.True(host.World.Physics.RaycastDown(new Vector3(4f, 10f, 5f), 10f, out var hit, null, includeTriggers: true));
        Assert.Same(gate, hit.Collider.Object);
        _ = trigger;
        var anim = gate.GetComponent<Animator>()!;
        Assert.False(anim.Enabled);
        // A second with the animator off shows that the arm stays down until something enables it.
        host.RunSeconds(1);
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.Z, 0.01f);
        anim.Enabled = true;
        host.RunSeconds(1.5);
        // At 80 degrees the tip of the 6 m arm is 6 × sin 80° = 5.9 m above its pivot, which is
        // why the next check can ask for more than 5.
        Assert.Equal(80f, arm.Transform.LocalEulerAngles.Z, 0.5f);
        // the raised arm points up, so its tip is above the post
        Assert.True(arm.Transform.TransformPoint(new Vector3(6f, 0f, 0f)).Y > 5f);
    }

    [Fact]
    public void Coins_are_money_triggers_that_spin()
    {
        SceneObject? coin = null;
        using var host = Scene(w => coin = Props.Coin(w, new Vector3(3f, 0f, 3f)));
        Assert.Equal("Money", coin!.Tag);
        Assert.True(coin.GetComponent<BoxCollider>()!.IsTrigger);
        var before = coin.Transform.Forward;
        host.RunSeconds(0.5);
        // A dot product below 0.9 means that the coin has turned by more than about 26 degrees in
        // half a second.
        Assert.True(Vector3.Dot(before, coin.Transform.Forward) < 0.9f);
        // The height is given as a range, which leaves room for the coin to move up and down.
        Assert.InRange(coin.Transform.Position.Y, 0.9f, 1.5f);
    }

    [Theory]
    [InlineData(2.6f, 5f)]
    [InlineData(4f, 20f)]
    public void A_parking_goal_is_a_park_point_trigger_the_size_of_its_bay(float width, float length)
    {
        SceneObject? goal = null;
        using var host = Scene(w => goal = Props.ParkingGoal(w, new Vector3(10f, 0f, 0f), 90f, new Vector2(width, length)));
        Assert.Equal("ParkPoint", goal!.Tag);
        var box = goal.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(width, 2.2f, length), box.Size);
        var volume = goal.Find("Volume")!.GetComponent<MeshRenderer>()!;
        Assert.True(volume.SharedMaterial!.Transparent);
        // turned 90 degrees: the bay's length runs along X
        Assert.True(host.World.Physics.RaycastDown(new Vector3(10f + length * 0.45f, 5f, 0f), 5f, out _, null, true));
        // For the 2.6 by 5 bay the first ray falls 2.25 m along X, inside the half-length of 2.5,
        // and this one 3.75 m along Z, well past the half-width of 1.3. With the turn ignored, the
        // first would miss.
        Assert.False(host.World.Physics.RaycastDown(new Vector3(10f, 5f, length * 0.45f + 1.5f), 5f, out _, null, true));
        // the pulse moves its alpha
        float a0 = volume.SharedMaterial.Alpha;
        // The volume's material changes with time, so the alpha read before must differ after 0.4
        // s.
        host.RunSeconds(0.4);
        Assert.NotEqual(a0, volume.SharedMaterial.Alpha);
    }

    [Fact]
    public void Each_goal_has_its_own_material()
    {
        SceneObject? a = null, b = null;
        using var host = Scene(w =>
        {
            a = Props.ParkingGoal(w, Vector3.Zero, 0f, BaySize.Car);
            b = Props.ParkingGoal(w, new Vector3(10f, 0f, 0f), 0f, BaySize.Car);
        });
        // The pulse writes to the material's alpha, so two goals with one material would change
        // each other's look.
        Assert.NotSame(a!.Find("Volume")!.GetComponent<MeshRenderer>()!.SharedMaterial, b!.Find("Volume")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Static_props_share_the_world_materials_and_are_static()
    {
        using var host = Scene(w =>
        {
            Props.Building(w, BuildingShape.Random(BuildingKind.Office, new Random(1)), Vector3.Zero);
            Props.StreetLight(w, new Vector3(20f, 0f, 0f));
        });
        var mats = WorldMaterials.Of(host.World);
        var statics = host.World.Rendering.StaticRenderers;
        Assert.Contains(statics, r => r.SharedMaterial == mats.Solid);
        Assert.Contains(statics, r => r.SharedMaterial == mats.Windows);
        Assert.Contains(statics, r => r.SharedMaterial == mats.Glow);
        // A single part left non-static would appear in this list, so it covers the pieces of both
        // props.
        Assert.Empty(host.World.Rendering.DynamicRenderers);
    }

    // the share of the nearer look's triangles the farther one may keep
    public static TheoryData<string, float> PropsWithAFarLook => new()
    {
        { "cone", 0.67f }, { "parked car 0", 0.67f }, { "parked car 3", 0.67f }, { "parked car 7", 0.67f }, { "parked car 5 distant", 0.9f },
    };

    /// <summary>
    /// The last character of a parked car's name is its number: "parked car 7" gives 7. The distant
    /// entry ends in a letter and must be matched before the default; it returns the car's far
    /// look, so that the step from far to distant is tested like the one from near to far.
    /// </summary>
    static PropModel Model(string which) => which switch
    {
        "cone" => PropModels.TrafficCone(),
        "parked car 5 distant" => PropModels.ParkedCar(5).Far!,
        _ => PropModels.ParkedCar(int.Parse(which[^1..])),
    };

    [Theory]
    [MemberData(nameof(PropsWithAFarLook))]
    public void A_far_look_keeps_the_props_outline_and_colours_in_fewer_triangles(string which, float share)
    {
        var model = Model(which);
        // IsType also fails on null, so a model without a far look stops here.
        var far = Assert.IsType<PropModel>(model.Far);
        Assert.InRange(model.FarDistance, 20f, 80f);
        var near = model[Surface.Solid]!;
        var plain = far[Surface.Solid]!;
        // a few centimetres at most between the two boxes: nothing grows, shrinks or leaves a gap as it switches
        Assert.True(Vector3.Distance(near.Bounds.Min, plain.Bounds.Min) < 0.03f && Vector3.Distance(near.Bounds.Max, plain.Bounds.Max) < 0.03f,
            $"near {near.Bounds.Min}..{near.Bounds.Max}, far {plain.Bounds.Min}..{plain.Bounds.Max}");
        // no new colour; the far look keeps them all (the distant one may lose a part that lies wholly inside another)
        Assert.Subset(near.Colours.ToHashSet(), plain.Colours.ToHashSet());
        // Only the rows with a share of 0.67 must keep the full set of colours. The distant row,
        // at 0.9, is held to the subset check alone.
        if (share < 0.8f) Assert.Equal(near.Colours.Distinct().OrderBy(c => c.ToHex()), plain.Colours.Distinct().OrderBy(c => c.ToHex()));
        Assert.True(plain.IndexCount <= near.IndexCount * share, $"{plain.IndexCount / 3} of {near.IndexCount / 3} triangles");
        // These surfaces must be present in both looks or absent from both, or a part would appear
        // or vanish at the switch.
        for (int s = 1; s < 4; s++) Assert.Equal(model[(Surface)s] == null, far[(Surface)s] == null);
    }

    [Fact]
    public void A_placed_prop_draws_its_far_look_past_its_distance_and_one_without_stays_as_it_is()
    {
        using var host = Scene(w =>
        {
            Props.TrafficCone(w, new Vector3(3f, 0f, 0f));
            Props.Place(w, PropModels.ParkedCar(2), new Vector3(10f, 0f, 0f));
            Props.StreetLight(w, new Vector3(20f, 0f, 0f));
        });
        var statics = host.World.Rendering.StaticRenderers;
        // Renderers are found by their mesh, which works because PropModels hands out the same
        // mesh object on each call. Single also shows that a prop has just one renderer for it.
        var cone = Assert.Single(statics, r => r.Mesh == PropModels.TrafficCone()[Surface.Solid]);
        Assert.Same(PropModels.TrafficCone().Far![Surface.Solid], cone.FarMesh);
        Assert.Equal(PropModels.ConeFarDistance, cone.FarDistance);
        // IsFarAt takes the square of the distance, hence the products: 0.1 m before the switch is
        // still near, 0.1 m after it is far.
        Assert.False(cone.IsFarAt((PropModels.ConeFarDistance - 0.1f) * (PropModels.ConeFarDistance - 0.1f)));
        Assert.True(cone.IsFarAt((PropModels.ConeFarDistance + 0.1f) * (PropModels.ConeFarDistance + 0.1f)));
        var car = Assert.Single(statics, r => r.Mesh == PropModels.ParkedCar(2)[Surface.Solid]);
        var far = PropModels.ParkedCar(2).Far!;
        Assert.Same(far[Surface.Solid], car.FarMesh);
        // and from farther still the plainest
        Assert.Same(far.Far![Surface.Solid], car.DistantMesh);
        // MeshAt takes a squared distance as well. The three checks place the first switch between
        // 29 and 59 m and the second between 59 and 61 m.
        Assert.Same(car.Mesh, car.MeshAt(29f * 29f));
        Assert.Same(car.FarMesh, car.MeshAt(59f * 59f));
        Assert.Same(car.DistantMesh, car.MeshAt(61f * 61f));
        Assert.Null(cone.DistantMesh);
        // With no distant mesh the far one stays in use however great the distance; 1e6 is the
        // square of 1 km.
        Assert.Same(cone.FarMesh, cone.MeshAt(1e6f));
        Assert.All(statics.Where(r => r != cone && r != car), r => Assert.False(r.IsFarAt(1e9f)));
    }
}

public class PushablePropsTests
{
    [Fact]
    public void A_pushable_cone_is_knocked_aside_and_a_plain_one_stays_a_fixed_obstacle()
    {
        SceneObject? loose = null, fixedCone = null;
        Body? ram = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Cones", 1, world =>
        {
            // The ram is 2 m wide and drives along x = 0, so it meets this cone. The other one, at
            // x = 20, is clear of its path and is judged by how it is built: no body and a static
            // renderer.
            loose = Props.TrafficCone(world, new Vector3(0f, 0f, 5f), pushable: true);
            fixedCone = Props.TrafficCone(world, new Vector3(20f, 0f, 5f));
            // a heavy box driving through both cones' lines
            var box = new SceneObject(world, "Ram");
            ram = box.AddComponent<Body>();
            ram.Mass = 2000f;
            // Damping is off so that the ram keeps its speed on the way. Its front starts at z =
            // 2, so at 8 m/s it covers the 3 m to the cone's centre in about 0.4 s.
            ram.LinearDamping = 0f;
            var c = box.AddComponent<BoxCollider>();
            c.Center = new Vector3(0f, 0.75f, 0f);
            c.Size = new Vector3(2f, 1.5f, 4f);
        }));
        host.LoadScene("Cones");
        host.RunFrames(1);
        ram!.LinearVelocity = new Vector3(0f, 0f, 8f);
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(loose!.Transform.Position, new Vector3(0f, 0f, 5f)) > 1f);
        // A cone that can move must not be static, unlike the fixed one below.
        Assert.False(loose.GetComponent<MeshRenderer>()!.Static);
        Assert.Null(fixedCone!.GetComponent<Body>());
        Assert.True(fixedCone.GetComponent<MeshRenderer>()!.Static);
    }
}

public class ParkingLotTests
{
    [Theory]
    [InlineData(0f, 2, 5)]
    [InlineData(90f, 4, 3)]
    [InlineData(30f, 3, 6)]
    public void A_lot_lists_every_bay_inside_its_area_without_overlaps(float yaw, int rows, int perRow)
    {
        ParkingLot? lot = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Lot", 1, world =>
            lot = ParkingLot.Build(world, new Vector3(20f, 0f, -10f), yaw, rows, perRow, BaySize.Car)));
        host.LoadScene("Lot");
        Assert.Equal(rows * perRow, lot!.Bays.Count);
        // Each bay is shrunk by 2 percent, because neighbours share an edge and rounding could
        // otherwise count that as an overlap.
        var footprints = lot.Bays.Select(b => Footprint.Rect(new Vector2(b.Center.X, b.Center.Z), b.Size * 0.98f, b.Yaw)).ToList();
        foreach (var f in footprints)
        {
            // Only the centre of a bay is tested against the area, with 1 cm of slack.
            Assert.True(lot.Area.Inflate(0.01f).Contains(f.Center));
        }
        // Starting j after i takes each pair once and never compares a bay with itself: 18 bays
        // make 153 pairs.
        for (int i = 0; i < footprints.Count; i++)
            for (int j = i + 1; j < footprints.Count; j++)
                Assert.False(footprints[i].Overlaps(footprints[j]), $"bays {i} and {j} overlap");
    }

    [Fact]
    public void Back_to_back_rows_face_opposite_ways()
    {
        ParkingLot? lot = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Lot", 1, world =>
            lot = ParkingLot.Build(world, Vector3.Zero, 0f, 2, 4, BaySize.Car)));
        host.LoadScene("Lot");
        // Bays are listed row by row, so with four to a row index 4 opens the second row. Its
        // centre lies one bay length, BaySize.Car.Y, beyond that of bay 0.
        Assert.Equal(0f, lot!.Bays[0].Yaw);
        Assert.Equal(180f, lot.Bays[4].Yaw);
        // the second row lies right behind the first
        Assert.Equal(BaySize.Car.Y, lot.Bays[4].Center.Z - lot.Bays[0].Center.Z, 3);
    }

    [Fact]
    public void The_guide_arrow_has_its_point_in_front_and_its_barbs_trailing_back()
    {
        var p = PropModels.GuideArrow().Positions;
        var tip = p.MaxBy(v => v.Z);
        // The greatest distance from the centre line, used below to pick out the barbs' ends as
        // the vertices within 0.2 of it. Each of those must lie more than 0.5 behind the tip,
        // which a shape pointing backwards would fail.
        float wide = p.Max(v => MathF.Abs(v.X));
        // the foremost point is on the centre line, and the barbs' outer ends lie well behind it
        Assert.InRange(tip.X, -0.3f, 0.3f);
        Assert.All(p.Where(v => MathF.Abs(v.X) > wide - 0.2f), v => Assert.True(v.Z < tip.Z - 0.5f, $"a barb end at {v} beside the tip at {tip}"));
    }
}
