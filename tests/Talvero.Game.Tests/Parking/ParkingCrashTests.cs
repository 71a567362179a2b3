using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The crash counter: three stars, the fourth hit loses the level, the struck obstacle blinks.</summary>
public class ParkingCrashTests
{
    static bool Shown(HeadlessHost host, int star) => host.World.FindAny("Star" + star)!.ActiveSelf;

    /// <summary>Slides a loose obstacle into the (frozen) car.</summary>
    static void Throw(HeadlessHost host)
    {
        var car = ParkingPlay.Car;
        var from = car.Transform.Position + car.Transform.Right * 4f;
        var box = ParkingPlay.LooseHurdle(host, from, 0.8f);
        host.RunFrames(1);
        box.GetComponent<Body>()!.LinearVelocity = -car.Transform.Right * 6f;
        host.RunSeconds(1.5);
        Assert.True(System.Numerics.Vector3.Distance(box.Transform.Position, car.Transform.Position) < 3.2f, "the loose obstacle did not reach the car");
    }

    [Fact]
    public void Each_hit_takes_a_star_and_the_fourth_loses_the_level_three_seconds_later_once()
    {
        using var host = ParkingPlay.Start(2);
        var fail = Fail.instance!;
        int vibrations = host.World.Device.VibrationCount;
        for (int hit = 1; hit <= 3; hit++)
        {
            ParkingPlay.Ram(host);
            Assert.Equal(hit, fail.starscount);
            for (int s = 0; s < Fail.Stars; s++) Assert.Equal(s >= hit, Shown(host, s));
        }
        Assert.True(host.World.Device.VibrationCount > vibrations);
        Assert.False(host.IsShown("FailPannel"));

        ParkingPlay.Ram(host);
        Assert.True(fail.Wrecked);
        Assert.True(ParkingPlay.Active(host, "FailEffect"));
        Assert.True(ParkingPlay.CarController.IsFrozen);
        Assert.False(host.IsShown("FailPannel"));
        host.RunSeconds(3.2);
        Assert.True(host.IsShown("FailPannel"));
        Assert.False(ParkingPlay.Active(host, "FailEffect"));
        Assert.False(host.IsShown("TimeUpBanner"));
        // the panel says why
        Assert.True(host.IsShown("CrashBanner"));
        Assert.Equal(ScreenFlow.CrashMessage, host.TextOf("CrashText"));

        // a knock after the fourth changes nothing: the fail operation runs once
        Throw(host);
        host.RunSeconds(4);
        Assert.Single(ParkingRig.Events(host), e => e == "Fail_Mode_3_Level_2");
        Assert.Equal(4, fail.starscount);
    }

    [Fact]
    public void The_clock_running_out_while_a_wreck_waits_for_its_panel_leaves_one_reason_on_the_panel()
    {
        using var host = ParkingPlay.Start(2);
        var fail = Fail.instance!;
        fail.starscount = Fail.Stars;
        ParkingPlay.Ram(host);
        Assert.True(fail.Wrecked);
        Assert.False(host.IsShown("FailPannel"));
        // a second left on the clock: it runs out before the wreck's panel is due
        host.World.FindComponent<TimeControllerParking>()!.timeToCompleteLevel = 1f;
        host.RunSeconds(Fail.FailDelay + 1);
        Assert.True(host.IsShown("FailPannel"));
        // the clock decided first: its ribbon, not the knocks' laid over it
        Assert.True(host.IsShown("TimeUpBanner"));
        Assert.False(host.IsShown("CrashBanner"));
    }

    [Fact]
    public void A_struck_obstacle_blinks_and_then_wears_its_own_paint_again()
    {
        using var host = ParkingPlay.Start(2);
        var box = ParkingPlay.Ram(host);
        var renderer = box.GetComponent<MeshRenderer>()!;
        var own = Fail.instance!.orignal_material[0];
        Assert.NotNull(own);
        // it blinks: warning and own paint by turns every half second
        var seen = new HashSet<Material?>();
        for (int i = 0; i < 6; i++)
        {
            seen.Add(renderer.SharedMaterial);
            host.RunSeconds(0.25);
        }
        Assert.Contains(own, seen);
        Assert.Contains(Fail.instance.override_material[0], seen);
        // struck again while blinking, it still ends in its own paint
        box.SetActive(true);
        host.Input = new DrivingInput { Throttle = 1f };
        host.RunSeconds(1.5);
        host.Input = default;
        host.RunSeconds(Fail.BlinkSeconds + 1.5);
        Assert.Same(own, renderer.SharedMaterial);
        Assert.False(Fail.instance.ShowsWarning(box));
        // and no blink is left running
        Assert.False(Fail.instance.IsInvoking(Fail.instance.swap_material) || Fail.instance.IsInvoking(Fail.instance.swap_material2));
    }

    [Fact]
    public void Knocks_once_the_car_is_parked_cost_nothing()
    {
        using var host = ParkingPlay.Start(0);
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(0.5);
        Assert.True(ParkingPointColliderParking.instance!.Parked);
        // an obstacle knocked into the parked car must not count
        Throw(host);
        host.RunSeconds(6);
        Assert.Equal(0, Fail.instance!.starscount);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.False(host.IsShown("FailPannel"));
    }

    [Fact]
    public void Driving_into_a_moving_barrier_costs_a_star_and_stops_its_animation_for_three_seconds()
    {
        using var host = ParkingPlay.Start(2);
        var car = ParkingPlay.Car;
        SceneObject gate;
        using (host.World.BeginBuild())
        {
            gate = Talvero.Game.Content.Props.BoomGate(host.World, car.Transform.Position + car.Transform.Forward * 5f - car.Transform.Right * 3.5f,
                ParkingPlay.CarController.Heading, 7f);
        }
        var anim = gate.GetComponent<Animator>()!;
        anim.Enabled = true;
        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => Fail.instance!.starscount == 1, 3));
        host.Input = new DrivingInput { Brake = 1f };
        Assert.False(anim.Enabled);
        Assert.Same(gate, Fail.instance!.barrier);
        host.RunSeconds(3.1);
        Assert.True(anim.Enabled);
    }

    /// <summary>Counts the car's collisions with one obstacle.</summary>
    sealed class Touches : Component
    {
        public SceneObject? Of;
        public int Count;
        protected override void OnCollision(Collision collision)
        {
            if (collision.OtherObject == Of) Count++;
        }
    }

    /// <summary>Backs the car off the obstacle a little and sends it in again at 3 m/s; returns once it touches.</summary>
    static void TouchAgain(HeadlessHost host, Touches touches)
    {
        var car = ParkingPlay.Car;
        var body = car.GetComponent<Body>()!;
        int before = touches.Count;
        body.Teleport(car.Transform.Position - car.Transform.Forward * 0.5f, car.Transform.Rotation);
        body.LinearVelocity = car.Transform.Forward * 3f;
        Assert.True(host.RunUntil(() => touches.Count > before, 0.5), "the car did not reach the obstacle again");
        host.Input = new DrivingInput { Brake = 1f };
        host.RunFrames(3);
        host.Input = default;
    }

    [Fact]
    public void Touching_the_same_obstacle_again_within_a_second_is_the_same_knock_and_later_a_new_one()
    {
        using var host = ParkingPlay.Start(2);
        var fail = Fail.instance!;
        var car = ParkingPlay.Car;
        var box = new SceneObject(host.World, "TestHurdle") { Tag = Fail.HurdlesTag };
        box.Transform.Position = car.Transform.Position + car.Transform.Forward * 4.5f;
        box.Transform.Rotation = car.Transform.Rotation;
        var c = box.AddComponent<BoxCollider>();
        c.Center = new System.Numerics.Vector3(0f, 0.5f, 0f);
        c.Size = new System.Numerics.Vector3(3f, 1f, 0.5f);
        Touches touches;
        using (host.World.BeginBuild()) touches = car.AddComponent<Touches>();
        touches.Of = box;

        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => fail.starscount == 1, 4));
        host.Input = default;
        // a scrape: the bumper comes off and touches the same obstacle again straight away
        TouchAgain(host, touches);
        TouchAgain(host, touches);
        Assert.Equal(1, fail.starscount);
        // well after the first knock, touching it again is a knock of its own
        host.RunSeconds(CrashCounter.SameHitSeconds + 0.2);
        TouchAgain(host, touches);
        Assert.Equal(2, fail.starscount);
    }
}
