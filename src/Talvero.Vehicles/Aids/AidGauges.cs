using System.Drawing;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Puts the hitch gauge and the parking-sensor gauge, stacked, in a corner of the view that the rig
/// does not cover: the player watches the rig and the ground behind it while reversing, so the
/// gauges go beside it, clear of the button columns, the top bar and the controls along the bottom.
/// A corner is kept while it stays clear, so the gauges do not hop about as the view swings.
/// </summary>
public sealed class AidGauges : Component
{
    /// <summary>Edges of the room the gauges may use, in interface units (1920 wide at 16:9).</summary>
    public const float LeftEdge = 390f, RightMargin = 200f, TopEdge = 170f, BottomMargin = 260f, Gap = 12f;
    /// <summary>Air kept between a gauge and the rig's outline, in interface units.</summary>
    public const float Clearance = 16f;

    ReversingAids? _aids;
    ParkingSensors? _sensors;
    int _slot;
    const int Slots = 5;

    /// <summary>Where the gauges were drawn last (pixels; empty when none was).</summary>
    public RectangleF Drawn { get; private set; }

    protected override void OnCreated()
    {
        _aids = GetComponent<ReversingAids>();
        _sensors = GetComponent<ParkingSensors>();
    }

    protected override void OnOverlay(Overlay overlay)
    {
        Drawn = RectangleF.Empty;
        if (overlay.PlayCovered) return;
        bool hitch = _aids is { GaugeShown: true };
        bool rear = false;
        float d = 0f;
        bool sensor = _sensors != null && _sensors.Reading(out rear, out d);
        if (!hitch && !sensor) return;

        float sw = overlay.ScreenWidth, sh = overlay.ScreenHeight;
        float k = UiSystem.ScaleFor(sw, sh);
        float w = ReversingAids.GaugeWidth;
        float h = (hitch ? ReversingAids.GaugeHeight : 0f) + (sensor ? ParkingSensors.GaugeHeight : 0f) + (hitch && sensor ? Gap : 0f);

        // the rig's outline, and the panels others claimed last pass (the map), are what to keep off
        var claimed = overlay.Panels;
        Span<RectangleF> avoid = stackalloc RectangleF[2 + Math.Min(claimed.Count, 6)];
        var v = GetComponent<DrivableVehicle>();
        int n = v != null ? RigOnScreen.Rectangles(v, sw, sh, avoid) : 0;
        for (int i = 0; i < n; i++) avoid[i] = RectangleF.Inflate(avoid[i], Clearance * k, Clearance * k);
        for (int i = 0; i < claimed.Count && n < avoid.Length; i++) avoid[n++] = claimed[i];
        var block = Place(sw, sh, k, w, h, avoid[..n], ref _slot);

        float y = block.Y;
        if (hitch)
        {
            _aids!.DrawGauge(overlay, new RectangleF(block.X, y, block.Width, ReversingAids.GaugeHeight * k), k);
            y += (ReversingAids.GaugeHeight + Gap) * k;
        }
        if (sensor) ParkingSensors.DrawGauge(overlay, new RectangleF(block.X, y, block.Width, ParkingSensors.GaugeHeight * k), k, rear, d);
        Drawn = block;
    }

    /// <summary>
    /// The block's place (pixels) among five corners of the free room, top right first: the one used
    /// last while it is clear of the rig, else the first clear one, else the one the rig covers least.
    /// </summary>
    public static RectangleF Place(float screenWidth, float screenHeight, float k, float width, float height, ReadOnlySpan<RectangleF> rig, ref int slot)
    {
        if ((uint)slot >= Slots) slot = 0;
        var kept = Slot(slot, screenWidth, screenHeight, k, width, height);
        if (!RigOnScreen.Meets(kept, rig)) return kept;
        int best = slot;
        float least = float.MaxValue;
        for (int i = 0; i < Slots; i++)
        {
            var r = Slot(i, screenWidth, screenHeight, k, width, height);
            if (!RigOnScreen.Meets(r, rig)) { slot = i; return r; }
            float o = RigOnScreen.Overlap(r, rig);
            if (o < least) { least = o; best = i; }
        }
        slot = best;
        return Slot(best, screenWidth, screenHeight, k, width, height);
    }

    static RectangleF Slot(int i, float sw, float sh, float k, float w, float h)
    {
        float uw = sw / k, uh = sh / k;
        float left = LeftEdge, right = MathF.Max(left, uw - RightMargin - w);
        float top = TopEdge, low = MathF.Max(top, uh - BottomMargin - h);
        var (x, y) = i switch
        {
            0 => (right, top),
            1 => (right, low),
            2 => (left, top),
            3 => (left, low),
            _ => ((uw - w) * 0.5f, top),
        };
        return new RectangleF(x * k, y * k, w * k, h * k);
    }
}
