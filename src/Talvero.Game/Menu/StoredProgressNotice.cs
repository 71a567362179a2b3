using System.Numerics;
using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// One line across the top of the first screen of a run when the stored progress could not be
/// read in full, so a player who finds coins missing knows why and that a copy was kept. It shows
/// once per run, lets taps through to what is under it and goes by itself.
/// </summary>
public sealed class StoredProgressNotice : Component
{
    public const float ShowSeconds = 10f;
    public const string ObjectName = "StoredProgressNotice";
    public const string StripName = "StoredProgressStrip";

    static readonly ConditionalWeakTable<World, object> Shown = new();

    public SceneObject? Strip;
    float _left;

    /// <summary>Adds the notice to the scene being built; it stays hidden when there is nothing to say.</summary>
    public static StoredProgressNotice Add(World w)
    {
        var canvas = UiFactory.Canvas(w, ObjectName, sortOrder: 900);
        var strip = UiFactory.Image(canvas, StripName, Anchor.Top, new Vector2(0f, -12f), new Vector2(1500f, 64f),
            UiStyle.Dark.WithAlpha(0.92f), 16f);
        strip.RaycastTarget = false;
        var label = UiFactory.FillLabel(strip.Object, "Label", "", UiStyle.SmallSize, UiStyle.Amber, bold: false);
        var notice = canvas.AddComponent<StoredProgressNotice>();
        notice.Strip = strip.Object;
        strip.Object.SetActive(false);
        label.Content = w.Settings.ReadProblem ?? "";
        return notice;
    }

    protected override void Start()
    {
        string? problem = World.Settings.ReadProblem;
        if (problem == null || Strip == null || Shown.TryGetValue(World, out _)) return;
        Shown.AddOrUpdate(World, this);
        _left = ShowSeconds;
        Strip.SetActive(true);
    }

    protected override void FrameTick()
    {
        if (_left <= 0f || Strip == null) return;
        _left -= World.Clock.UnscaledDeltaTime;
        if (_left <= 0f) Strip.SetActive(false);
    }
}
