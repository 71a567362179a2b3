using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Small steps the oil stations share: tweens that go straight on when their object is missing, and the gauges.</summary>
static class StationSteps
{
    /// <summary>Scales <paramref name="o"/> along Y to <paramref name="y"/>, then runs <paramref name="next"/>.</summary>
    public static void ScaleY(World w, SceneObject? o, float y, float seconds, Action next)
    {
        if (o == null) { next(); return; }
        var s = o.Transform.LocalScale;
        w.Tweens.Scale(o.Transform, new Vector3(s.X, y, s.Z), seconds).OnComplete(next);
    }

    public static void RotateLocal(World w, SceneObject? o, Vector3 euler, float seconds, Action next)
    {
        if (o == null) { next(); return; }
        w.Tweens.RotateLocal(o.Transform, euler, seconds).OnComplete(next);
    }

    /// <summary>Shows the gauge's panel (the slider's parent) and fills the gauge to full, then runs <paramref name="next"/>.</summary>
    public static void Fill(World w, Slider? gauge, float seconds, Action next)
    {
        if (gauge == null) { next(); return; }
        Panel(gauge)?.SetActive(true);
        // a gauge rises at the pump's steady rate
        w.Tweens.SliderValue(gauge, gauge.MaxValue, seconds).SetEase(Ease.Linear).OnComplete(next);
    }

    /// <summary>Hides the gauge's panel and empties the gauge.</summary>
    public static void Close(Slider? gauge)
    {
        if (gauge == null) return;
        Panel(gauge)?.SetActive(false);
        gauge.Value = gauge.MinValue;
    }

    public static SceneObject? Panel(Slider gauge) => gauge.Object.Parent;

    public static Slider? Gauge(SceneObject? o) => o?.GetComponent<Slider>();

    public static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);
}
