using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Content;

public static partial class PropModels
{
    /// <summary>A parked car in one of the car paints, body and wheels in one mesh, with its box to hit; its wheels never turn, so they are plain.</summary>
    public static PropModel ParkedCar(int style) => Cached("parkedcar" + style, () =>
    {
        var st = VehicleStyles.Pick(VehicleStyles.Cars, style);
        var spec = VehicleSpecs.For(VehicleKind.Car, st);
        var m = ParkedCar(spec, st, 0);
        m.Collide(new Vector3(0f, spec.Height * 0.5f, 0f), new Vector3(spec.Width, spec.Height, spec.Length));
        var far = ParkedCar(spec, st, VehicleMeshes.FarWheelSegments).FarLook(ParkedCar(spec, st, DistantWheelSegments), ParkedCarDistantDistance);
        return m.FarLook(far, ParkedCarFarDistance);
    });

    /// <summary>Past this a parked car's wheels are under 14 px across: eight sides read as round.</summary>
    public const float ParkedCarFarDistance = 30f;

    /// <summary>Past this they are under 7 px across: six sides read as round, and the hub caps are under a pixel.</summary>
    public const float ParkedCarDistantDistance = 60f;

    const int DistantWheelSegments = 6;

    /// <param name="wheelSegments">0: the plain wheels seen near; else wheels for afar in so many segments.</param>
    static PropModel ParkedCar(VehicleSpec spec, VehicleStyle st, int wheelSegments)
    {
        var b = new MeshBuilder();
        bool distant = wheelSegments is > 0 and < VehicleMeshes.FarWheelSegments;
        b.Add(distant ? VehicleMeshes.DistantCarBody(spec, st) : VehicleMeshes.CarBody(spec, st, lightBar: false), Matrix4x4.Identity);
        foreach (float z in stackalloc[] { spec.FrontAxleZ, spec.RearAxleZ })
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var wheel = wheelSegments == 0
                    ? VehicleMeshes.Wheel(spec.WheelRadius, 0.24f, side, spokes: false)
                    : VehicleMeshes.FarWheel(spec.WheelRadius, 0.24f, side, segments: wheelSegments, hub: wheelSegments >= VehicleMeshes.FarWheelSegments);
                b.Add(wheel, new Vector3(side * spec.Track * 0.5f, spec.WheelRadius, z), Colour.White);
            }
        return PropModel.From("Parked car", b);
    }

    /// <summary>A motorbike standing on its side stand, with a solid box round it.</summary>
    public static PropModel ParkedBike(int style) => Cached("parkedbike" + style, () =>
    {
        var st = VehicleStyles.Pick(VehicleStyles.Bikes, style);
        var spec = VehicleSpecs.For(VehicleKind.Bike, st);
        var b = new MeshBuilder();
        // leaning a little onto the stand
        var lean = Matrix4x4.CreateRotationZ(0.12f);
        b.Add(VehicleMeshes.BikeFrame(spec, st), lean);
        foreach (float z in stackalloc[] { spec.FrontAxleZ, spec.RearAxleZ })
            b.Add(VehicleMeshes.Wheel(spec.WheelRadius, 0.14f, 1f), lean * Matrix4x4.CreateTranslation(0f, spec.WheelRadius, z), Colour.White);
        var m = PropModel.From("Parked bike", b);
        m.Collide(new Vector3(0f, spec.Height * 0.5f, 0f), new Vector3(spec.Width, spec.Height, spec.Length));
        return m;
    });

    /// <summary>A plain block (wall, container, island kerb) of the given size, standing on the ground.</summary>
    public static PropModel Block(float width, float length, float height, Colour colour) =>
        Cached($"block{width:0.00}x{length:0.00}x{height:0.00}{colour.ToHex()}", () =>
        {
            var b = new MeshBuilder();
            MeshKit.Box(b, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, length), colour);
            var m = PropModel.From("Block", b);
            m.Collide(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, length));
            return m;
        });
}
