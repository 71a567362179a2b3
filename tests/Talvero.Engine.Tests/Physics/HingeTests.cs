/*
 * Tests the hinge that ties a trailer to a tractor: it must hold the hitch together, respect its
 * angle limit, outlive a switch-off and let go when removed. TrailerTruck builds the two bodies
 * with a Driver on the tractor but no hinge; each test creates that itself once the host exists,
 * while both bodies still stand at their starting poses. The anchor is given in world space, so
 * creating it after they have moved would place the hitch elsewhere.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class HingeTests
{
    static HeadlessHost TrailerTruck(float turn, bool trailerUnderTractor = false)
    {
        return PhysicsScene.Host(w =>
        {
            var tractor = PhysicsScene.Box(w, "Tractor", new Vector3(0, 1, 0), new Vector3(2, 2, 4), body: BodyType.Dynamic);
            tractor.Body().Mass = 2000f;
            tractor.Body().LinearDamping = 0.5f;
            tractor.Body().AngularDamping = 2f;
            var d = tractor.AddComponent<Driver>();
            d.Force = 8000f;
            d.Torque = turn;
            var trailer = PhysicsScene.Box(w, "Trailer", new Vector3(0, 1, -5.5f), new Vector3(2, 2, 6), body: BodyType.Dynamic);
            // a vehicle built as one tree: the trailer's object hangs under the tractor's
            if (trailerUnderTractor) trailer.SetParent(tractor, true);
            trailer.Body().Mass = 1000f;
            trailer.Body().LinearDamping = 0.5f;
            trailer.Body().AngularDamping = 1f;
        });
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(6000f, false)]
    [InlineData(-6000f, false)]
    [InlineData(6000f, true)]
    public void The_trailer_stays_on_its_hitch_within_the_limit(float turn, bool trailerUnderTractor)
    {
        using var host = TrailerTruck(turn, trailerUnderTractor);
        var tractor = host.World.Find("Tractor")!.Body();
        // In one case the trailer hangs under the tractor's object, where its transform is carried
        // by the parent while its body is simulated on its own.
        var trailer = host.World.FindAny("Trailer")!.Body();
        var hinge = host.World.Physics.CreateHinge(tractor, trailer, new Vector3(0, 1, -2.25f), 40f);
        float worst = 0f, widest = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            // The world anchor at z -2.25 seen from each centre: -2.25 + 5.5 = 3.25 ahead of the
            // trailer's, and 2.25 behind the tractor's. Both must map to the same ground point for
            // as long as the hitch holds.
            var anchorOnTrailer = trailer.Transform.TransformPoint(new Vector3(0, 0, 3.25f));
            var anchorOnTractor = tractor.Transform.TransformPoint(new Vector3(0, 0, -2.25f));
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(anchorOnTrailer.X, anchorOnTrailer.Z), new Vector2(anchorOnTractor.X, anchorOnTractor.Z)));
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }
        Assert.True(worst < 0.05f, $"hitch opened by {worst}");
        // The limit is 40 degrees; one more is allowed for the solver's give.
        Assert.True(widest <= 41f, $"turned {widest} degrees");
        Assert.True(Vector3.Distance(trailer.Position, new Vector3(0, 1, -5.5f)) > 5f, "the trailer was pulled along");
        // Driving straight gives no side to compare, so the signs are checked only when the
        // tractor turns.
        if (turn != 0f)
        {
            Assert.True(widest > 5f);
            // turning right (positive) leaves the trailer turned left of the tractor
            float relative = GroundPlane.WrapAngle(trailer.Yaw - tractor.Yaw);
            Assert.Equal(MathF.Sign(turn), -MathF.Sign(relative));
            Assert.Equal(MathF.Sign(hinge.Angle), MathF.Sign(relative));
        }
    }

    [Fact]
    public void A_removed_hinge_lets_the_trailer_go_and_one_survives_its_bodies_being_switched_off()
    {
        using var host = TrailerTruck(0f);
        var tractor = host.World.Find("Tractor")!;
        var trailer = host.World.Find("Trailer")!;
        var hinge = host.World.Physics.CreateHinge(tractor.Body(), trailer.Body(), new Vector3(0, 1, -2.25f), 30f);
        trailer.SetActive(false);
        trailer.SetActive(true);
        host.RunSeconds(1);
        // The trailer starts at z -5.5 and has no drive of its own, so any advance must come
        // through the hinge.
        Assert.True(trailer.Transform.Position.Z > -5f, "still pulled after being switched off and on");
        hinge.Remove();
        float z = trailer.Transform.Position.Z;
        host.RunSeconds(2);
        // Hitched and in line, the centres are 2.25 + 3.25 = 5.5 apart, so more than 8 is possible
        // only once the hinge is gone.
        Assert.True(tractor.Transform.Position.Z - trailer.Transform.Position.Z > 8f, "the tractor drove away");
        // The released trailer may coast forward while its damping slows it, but must not be drawn
        // back.
        Assert.True(trailer.Transform.Position.Z >= z);
    }
}
