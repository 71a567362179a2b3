using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

// Moving parts of the oil stations, the lift, the loading plank and the coupling trailer.
public static partial class PropModels
{
    /// <summary>A telescopic pipe hanging from its pivot at the top, 1 m long at scale 1 (scale it along Y).</summary>
    public static PropModel DropPipe() => Cached("droppipe", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Pipe(b, Vector3.Zero, new Vector3(0f, -1f, 0f), 0.16f, Palette.Steel, 10);
        MeshKit.Cylinder(b, new Vector3(0f, -0.97f, 0f), 0.22f, 0.06f, Palette.Rubber, 10);
        return PropModel.From("Drop pipe", b);
    });

    /// <summary>A hose reaching along its local +Y from the pump, 1 m long at scale 1.</summary>
    public static PropModel PumpHose() => Cached("pumphose", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Pipe(b, Vector3.Zero, new Vector3(0f, 1f, 0f), 0.06f, Palette.Rubber, 8);
        MeshKit.Box(b, new Vector3(0f, 0.98f, 0f), new Vector3(0.12f, 0.16f, 0.12f), Palette.DepotRed);
        return PropModel.From("Pump hose", b);
    });

    /// <summary>The filler cap on a tank's top, hinged at its -X edge.</summary>
    public static PropModel TankCap() => Cached("tankcap", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Cylinder(b, new Vector3(0.35f, 0.05f, 0f), 0.35f, 0.1f, Palette.Steel, 12);
        MeshKit.Box(b, new Vector3(0.35f, 0.12f, 0f), new Vector3(0.5f, 0.05f, 0.08f), Palette.SteelDark);
        return PropModel.From("Tank cap", b);
    });

    /// <summary>A two-post lift's frame: posts either side of a deck 3.2 m wide and 6 m long, a crossbar overhead.</summary>
    public static PropModel LiftFrame() => Cached("liftframe", () =>
    {
        var b = new MeshBuilder();
        foreach (float x in stackalloc[] { -2.1f, 2.1f })
        {
            MeshKit.Box(b, new Vector3(x, 2.2f, 0f), new Vector3(0.4f, 4.4f, 0.5f), Palette.DepotBlue);
            MeshKit.Box(b, new Vector3(x, 0.05f, 0f), new Vector3(0.9f, 0.1f, 1.0f), Palette.SteelDark);
        }
        MeshKit.Box(b, new Vector3(0f, 4.5f, 0f), new Vector3(4.6f, 0.3f, 0.5f), Palette.DepotBlue);
        var m = PropModel.From("Lift frame", b);
        m.Collide(new Vector3(-2.1f, 2.2f, 0f), new Vector3(0.4f, 4.4f, 0.5f));
        m.Collide(new Vector3(2.1f, 2.2f, 0f), new Vector3(0.4f, 4.4f, 0.5f));
        return m;
    });

    /// <summary>The lift's deck: a striped steel plate with its run-on ramps.</summary>
    public static PropModel LiftDeck() => Cached("liftdeck", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.04f, 0f), new Vector3(3.2f, 0.08f, 6f), Palette.Steel);
        for (int i = 0; i < 6; i++)
            MeshKit.Box(b, new Vector3(0f, 0.085f, -2.5f + i), new Vector3(3.0f, 0.01f, 0.25f), i % 2 == 0 ? Palette.PaintYellow : Palette.Rubber, bottom: false);
        return PropModel.From("Lift deck", b);
    });

    /// <summary>A signal lamp on a short mast; <paramref name="on"/> picks the lit colour.</summary>
    public static PropModel SignalLamp(Colour on) => Cached("lamp" + on, () =>
    {
        var b = new MeshBuilder();
        var glow = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 3.2f, 0.12f), Palette.SteelDark);
        MeshKit.Box(b, new Vector3(0f, 3.35f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Rubber);
        MeshKit.Box(glow, new Vector3(0f, 3.35f, 0f), new Vector3(0.4f, 0.4f, 0.56f), on);
        return PropModel.From("Signal lamp", b, glow: glow);
    });

    /// <summary>A striped loading plank lying flat, 4 m across and 1.2 m deep.</summary>
    public static PropModel LoadingPlank() => Cached("plank", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 8; i++)
            MeshKit.Box(b, new Vector3(-1.75f + i * 0.5f, 0.04f, 0f), new Vector3(0.5f, 0.08f, 1.2f), i % 2 == 0 ? Palette.PaintYellow : Palette.Rubber);
        return PropModel.From("Loading plank", b);
    });

    /// <summary>Trestles for a dropped trailer to stand on, either side of a bay's far end.</summary>
    public static PropModel Trestles() => Cached("trestles", () =>
    {
        var b = new MeshBuilder();
        foreach (float x in stackalloc[] { -1f, 1f })
        {
            MeshKit.Box(b, new Vector3(x, 0.55f, 0f), new Vector3(0.3f, 1.1f, 0.3f), Palette.PipeYellow);
            MeshKit.Box(b, new Vector3(x, 0.05f, 0f), new Vector3(0.8f, 0.1f, 0.8f), Palette.SteelDark);
        }
        return PropModel.From("Trestles", b);
    });

    /// <summary>A hump strip across the lane with a striped arch over it: where the onlookers gather.</summary>
    public static PropModel JumpArch() => Cached("jumparch", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 10; i++)
            MeshKit.Box(b, new Vector3(-4.5f + i, 0.03f, 0f), new Vector3(1f, 0.06f, 2.5f), i % 2 == 0 ? Palette.PaintYellow : Palette.Rubber, bottom: false);
        foreach (float x in stackalloc[] { -5.4f, 5.4f })
            MeshKit.Box(b, new Vector3(x, 3f, 0f), new Vector3(0.3f, 6f, 0.3f), Palette.DepotRed);
        for (int i = 0; i < 6; i++)
            MeshKit.Box(b, new Vector3(-4.5f + i * 1.8f, 6f, 0f), new Vector3(1.8f, 0.6f, 0.25f), i % 2 == 0 ? Palette.White : Palette.DepotRed);
        var m = PropModel.From("Jump arch", b);
        m.Collide(new Vector3(-5.4f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
        m.Collide(new Vector3(5.4f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
        return m;
    });

    /// <summary>An onlooker cheering with both arms up, in a shirt of <paramref name="shirt"/>.</summary>
    public static PropModel Onlooker(Colour shirt) => Cached("onlooker" + shirt, () =>
    {
        var b = new MeshBuilder();
        MeshKit.Box(b, new Vector3(-0.13f, 0.45f, 0f), new Vector3(0.18f, 0.9f, 0.22f), new Colour("#2f3b4c"));
        MeshKit.Box(b, new Vector3(0.13f, 0.45f, 0f), new Vector3(0.18f, 0.9f, 0.22f), new Colour("#2f3b4c"));
        MeshKit.Box(b, new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.7f, 0.28f), shirt);
        MeshKit.Blob(b, new Vector3(0f, 1.8f, 0f), new Vector3(0.17f, 0.2f, 0.17f), new Colour("#e0b08a"));
        MeshKit.Beam(b, new Vector3(-0.28f, 1.5f, 0f), new Vector3(-0.55f, 2.2f, 0f), 0.1f, shirt);
        MeshKit.Beam(b, new Vector3(0.28f, 1.5f, 0f), new Vector3(0.55f, 2.2f, 0f), 0.1f, shirt);
        return PropModel.From("Onlooker", b);
    });
}
