using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Vehicles.Tests.Looks;

public class DistantCarBodyTests
{
    static IEnumerable<string> Triangles(Mesh m) => Enumerable.Range(0, m.IndexCount / 3).Select(t =>
        string.Join(";", Enumerable.Range(0, 3).Select(k => m.Positions[m.Indices[3 * t + k]]).Select(p => $"{p.X:0.000},{p.Y:0.000},{p.Z:0.000}").Order()));

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_distant_body_keeps_every_face_that_can_show_from_above_its_floor(int style)
    {
        var st = VehicleStyles.Pick(VehicleStyles.Cars, style);
        var spec = VehicleSpecs.For(VehicleKind.Car, st);
        var full = VehicleMeshes.CarBody(spec, st, lightBar: false);
        var plain = VehicleMeshes.DistantCarBody(spec, st);
        Assert.Equal(full.Bounds.Min, plain.Bounds.Min);
        Assert.Equal(full.Bounds.Max, plain.Bounds.Max);
        Assert.InRange(plain.IndexCount, full.IndexCount / 2, full.IndexCount * 4 / 5);
        // only faces of the full body, none of them looking down, and every face looking up kept
        var kept = Triangles(plain).ToHashSet();
        Assert.Subset(Triangles(full).ToHashSet(), kept);
        for (int t = 0; t < plain.IndexCount; t += 3)
            Assert.True(plain.Normals[plain.Indices[t]].Y > -0.99f);
        int Up(Mesh m) => Enumerable.Range(0, m.IndexCount / 3).Count(t => m.Normals[m.Indices[3 * t]].Y > 0.99f);
        // the only upward face left out: the sills' top, inside the body
        Assert.Equal(Up(full) - 2, Up(plain));
    }
}
