/*
 * Checks what happens when a vehicle rolls into tagged trigger volumes: goals, coins, a gate,
 * checkpoints, a reversing sensor and a fuelling bay. Most tests start a level through MissionRig,
 * drop a Volume on the +Z axis and send a truck at it with Roll. They then wait for a visible
 * effect, often the volume hiding itself, and count time or frames from that contact. Results are
 * read from the panels, the stored coins, the event list and the components themselves. The tag on
 * the volume and the tag on the truck together decide the outcome.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>
/// Roll gives speed along +Z only and nothing steers afterwards, so volumes must stay on or near
/// that axis to be met at all.
/// </summary>
public class GoalTriggerTests
{
    /// <summary>A trigger volume on the ground with a tag, 4 m across, 3 m high.</summary>
    static SceneObject Volume(World w, string name, string tag, Vector3 at, bool active = true)
    {
        SceneObject o;
        using (w.BeginBuild())
        {
            o = new SceneObject(w, name) { Tag = tag };
            o.Transform.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Centred at 1.5 m with a height of 3 m, the box stands on the ground from 0 to 3 m.
            // It reaches 2 m each way from its position, so a volume at z = 20 is first touched at
            // z = 18.
            box.Center = new Vector3(0, 1.5f, 0);
            box.Size = new Vector3(4, 3, 4);
            if (!active) o.SetActive(false);
        }
        return o;
    }

    /// <summary>A test truck at the origin heading +Z, rolling at <paramref name="speed"/> m/s.</summary>
    static SceneObject Roll(HeadlessHost host, float speed, string tag = "Player")
    {
        SceneObject truck;
        using (host.World.BeginBuild())
        {
            truck = TestVehicles.Truck(host.World, 0);
            truck.Tag = tag;
        }
        host.RunFrames(1);
        // Speed is given once and no throttle is held, so the truck coasts into the volume. It is
        // set after a frame has run with the truck in the world.
        truck.GetComponent<Body>()!.LinearVelocity = new Vector3(0, 0, speed);
        return truck;
    }

    [Fact]
    public void The_goal_freezes_the_truck_and_pays_four_seconds_later()
    {
        using var host = MissionRig.Start(13, s => s.SetInt(PrefKeys.Coins, 100));
        var goal = Volume(host.World, "Goal", "ParkPoint", new Vector3(0, 0, 20));
        var truck = Roll(host, 10f);
        // The goal hides itself on contact, which makes this the zero point for the timings below.
        // At 10 m/s the near face is less than 2 s away, well inside the limit.
        Assert.True(host.RunUntil(() => !goal.ActiveSelf, 5));
        var vc = truck.GetComponent<VehicleController>()!;
        Assert.True(truck.GetComponent<Body>()!.IsKinematic);
        Assert.False(vc.Enabled);
        Assert.False(vc.canControl);
        Assert.False(MissionRig.Shown(host.World, "CarController"));
        Assert.True(MissionRig.Shown(host.World, "ParkingImage"));
        Assert.True(MissionRig.Shown(host.World, "Gold_Coins"));
        // 3.9 s is too early and 4.1 s is late enough, which brackets the four-second delay. The
        // reward is 500 on top of the 100 set at the start.
        host.RunSeconds(3.9);
        Assert.False(MissionRig.Shown(host.World, "CompletePannel"));
        host.RunSeconds(0.2);
        Assert.True(MissionRig.Shown(host.World, "CompletePannel"));
        Assert.False(MissionRig.Shown(host.World, "ParkingImage"));
        Assert.False(MissionRig.Shown(host.World, "Gold_Coins"));
        Assert.Equal(600, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void A_goal_reached_in_the_last_seconds_still_pays_after_the_fail_panel()
    {
        using var host = MissionRig.Start(13);
        var timer = host.World.FindComponent<TimeController>()!;
        var goal = Volume(host.World, "Goal", "ParkPoint", new Vector3(0, 0, 8));
        Roll(host, 10f);
        Assert.True(host.RunUntil(() => !goal.ActiveSelf, 5));
        // Three seconds are left on the clock while the payout needs four. The failure therefore
        // comes first, at about 3 s, and the payout, which the failure must not cancel, follows at
        // about 4 s.
        timer.timeToCompleteLevel = 3f;
        host.RunSeconds(3.2);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        Assert.False(MissionRig.Shown(host.World, "CompletePannel"));
        host.RunSeconds(1);
        Assert.True(MissionRig.Shown(host.World, "CompletePannel"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        var events = MissionRig.Events(host);
        Assert.True(events.IndexOf("TimeFail_Mode_1_Level_13") < events.IndexOf("Success_Mode_1_Level_13"));
    }

    [Fact]
    public void The_first_level_goal_shows_the_end_camera()
    {
        using var host = MissionRig.Start(0);
        var goal = Volume(host.World, "Goal", "ParkPoint", new Vector3(0, 0, 8));
        var truck = GameController.instance!.CurrentTruck!;
        host.RunSeconds(5.1);
        // The level's own truck is pushed here instead of one made by Roll.
        truck.GetComponent<Body>()!.LinearVelocity = new Vector3(0, 0, 10);
        Assert.True(host.RunUntil(() => !goal.ActiveSelf, 5));
        Assert.True(host.World.FindAny("EndCamera")!.ActiveSelf);
    }

    [Fact]
    public void On_level_seven_the_goal_stays_and_the_truck_stays_drivable()
    {
        using var host = MissionRig.Start(6);
        var goal = Volume(host.World, "Goal", "ParkPoint", new Vector3(0, 0, 8));
        var truck = Roll(host, 10f);
        // This goal does not hide on contact, so the parking image is the signal that the truck
        // has reached it.
        Assert.True(host.RunUntil(() => MissionRig.Shown(host.World, "ParkingImage"), 5));
        Assert.True(goal.ActiveSelf);
        Assert.True(truck.GetComponent<VehicleController>()!.Enabled);
        Assert.False(truck.GetComponent<Body>()!.IsKinematic);
    }

    [Fact]
    public void Three_money_pick_ups_add_150_and_update_the_coin_text_each_time()
    {
        using var host = MissionRig.Start(15, s => s.SetInt(PrefKeys.Coins, 10));
        var coins = new[] { 10f, 20f, 30f };
        var money = new List<SceneObject>();
        foreach (var z in coins) money.Add(Volume(host.World, "Money" + z, "Money", new Vector3(0, 0, z)));
        var pickUp = GameController.instance!.RcCameraBool!.GetChild(4);
        Roll(host, 10f);
        Assert.True(host.RunUntil(() => !money[0].ActiveSelf, 3));
        // the burst shows on the frame after the contact, the balance on the one after it
        host.RunFrames(1);
        Assert.True(pickUp.ActiveSelf);
        Assert.Equal("10", UiManager.instance!.coinstxt!.Content);
        // The text trails the contact by two frames: still 10 after the first, 60 after the
        // second. Later pick-ups are therefore given two frames before the text is read.
        host.RunFrames(1);
        Assert.Equal("60", UiManager.instance!.coinstxt!.Content);
        Assert.True(pickUp.ActiveSelf);
        Assert.True(host.RunUntil(() => !money[1].ActiveSelf, 3));
        host.RunFrames(2);
        Assert.Equal("110", UiManager.instance.coinstxt.Content);
        Assert.True(host.RunUntil(() => !money[2].ActiveSelf, 3));
        // The stored balance is read with no extra frame, because it is already written when the
        // coin is seen hidden; only the text lags.
        Assert.Equal(160, host.Settings.GetInt(PrefKeys.Coins));
        host.RunFrames(2);
        Assert.Equal("160", UiManager.instance.coinstxt.Content);
        // The burst object is shared by the three coins and goes out within 1.1 s of the last one.
        host.RunSeconds(1.1);
        Assert.False(pickUp.ActiveSelf);
    }

    [Fact]
    public void A_coin_met_by_two_of_the_players_vehicles_at_once_counts_once()
    {
        using var host = MissionRig.Start(15, s => s.SetInt(PrefKeys.Coins, 10));
        var coin = Volume(host.World, "Money", "Money", new Vector3(0, 0, 10));
        var trucks = new List<SceneObject>();
        using (host.World.BeginBuild())
        {
            // At 1.5 m either side of the centre line both trucks fall within the coin's 4 m
            // width, and with equal speeds they reach it together.
            foreach (float x in new[] { -1.5f, 1.5f })
            {
                var t = TestVehicles.Truck(host.World, 0);
                t.Tag = "Player";
                t.Transform.Position = new Vector3(x, t.Transform.Position.Y, 0f);
                trucks.Add(t);
            }
        }
        host.RunFrames(1);
        foreach (var t in trucks) t.GetComponent<Body>()!.LinearVelocity = new Vector3(0, 0, 10f);
        // Waiting for any change from 10 catches a double payment too: it would show as 110 here,
        // or during the half second that follows if the second contact came late.
        Assert.True(host.RunUntil(() => host.Settings.GetInt(PrefKeys.Coins) != 10, 3));
        Assert.Equal(60, host.Settings.GetInt(PrefKeys.Coins));
        Assert.False(coin.ActiveSelf);
        host.RunSeconds(0.5);
        Assert.Equal(60, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void A_boom_gate_opens_when_driven_at()
    {
        using var host = MissionRig.Start(15);
        var gate = Volume(host.World, "Gate", "barrier", new Vector3(0, 0, 10));
        Animator anim;
        using (host.World.BeginBuild())
        {
            anim = gate.AddComponent<Animator>();
            // The animator starts disabled, so finding it enabled later can only come from the
            // gate being driven at.
            anim.Enabled = false;
        }
        Roll(host, 8f);
        Assert.True(host.RunUntil(() => anim.Enabled, 3));
    }

    [Fact]
    public void Any_body_consumes_a_checkpoint_and_the_next_one_appears_until_the_last()
    {
        using var host = MissionRig.Start(15);
        var w = host.World;
        var ding = new SceneObject(w, "Ding").AddComponent<AudioSource>();
        ding.PlayOnActivate = false;
        ding.Clip = Synth.Ding();
        var points = new List<SceneObject>();
        // The rings stand at z = 10, 22 and 34, and only the first starts active.
        for (int i = 0; i < 3; i++) points.Add(Volume(w, "Checkpoint" + i, "Untagged", new Vector3(0, 0, 10 + 12 * i), active: i == 0));
        using (w.BeginBuild())
        {
            for (int i = 0; i < 3; i++)
            {
                points[i].AddComponent<checkpoint>().CheckPointSound = ding;
                var a = points[i].AddComponent<Activate>();
                // The last ring points back to the first on purpose: if isLast were ignored,
                // passing it would bring ring 0 back, which the final checks would catch.
                a.checkPoint = i < 2 ? points[i + 1] : points[0];
                a.isLast = i == 2;
            }
        }
        // The truck is tagged as traffic to show that checkpoints do not ask for the player.
        Roll(host, 10f, tag: "Traffic");
        Assert.True(host.RunUntil(() => !points[0].ActiveSelf, 3));
        // the next ring shows on the frame after the pass
        Assert.False(points[1].ActiveSelf);
        host.RunFrames(1);
        Assert.True(points[1].ActiveSelf);
        Assert.Equal(1, ding.PlayCount);
        Assert.True(host.RunUntil(() => !points[1].ActiveSelf, 5));
        host.RunFrames(1);
        Assert.True(points[2].ActiveSelf);
        Assert.True(host.RunUntil(() => !points[2].ActiveSelf, 5));
        host.RunSeconds(0.5);
        Assert.False(points[0].ActiveSelf);
        Assert.Equal(3, ding.PlayCount);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Traffic", false)]
    public void A_reversing_sensor_records_only_bodies_of_its_own_tag(string bodyTag, bool recorded)
    {
        using var host = MissionRig.Start(15);
        var sensor = Volume(host.World, "Sensor", "Player", new Vector3(0, 0, 10));
        ParkingBack back;
        using (host.World.BeginBuild()) back = sensor.AddComponent<ParkingBack>();
        Roll(host, 10f, bodyTag);
        // A fixed wait is used since the non-matching case has no event to wait for. Two seconds
        // at 10 m/s is ample to reach the sensor's near face at z = 8.
        host.RunSeconds(2);
        Assert.Equal(recorded, back.LP);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void A_fuelling_bay_removes_the_trailer_only_for_the_player(string tag, bool removed)
    {
        using var host = MissionRig.Start(7);
        var gc = GameController.instance!;
        // Called directly so that the controller has a trailer at once, without playing the
        // level's opening.
        gc.Mission_8();
        var trailer = gc.CurrentTrailer!;
        Volume(host.World, "Fuel", "Fueling", new Vector3(0, 0, 10));
        Roll(host, 10f, tag);
        host.RunSeconds(2);
        Assert.Equal(removed, trailer.IsDestroyed);
        // Trailer and driving controls go together: the player's contact removes both, any other
        // tag leaves both.
        Assert.Equal(!removed, MissionRig.Shown(host.World, "CarController"));
    }
}
