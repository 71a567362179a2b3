/*
 * Checks tweens, which move a value to its end over time, through the world's Tweens on a headless
 * host with 0.02 s frames. Most tests take a 100 by 100 image named Box from Scene, start tweens
 * on it, run some time and read the property back. Handles returned at the start are used to
 * cancel, complete or query a tween. The file also holds two helpers: an allocation probe, which
 * the draw list tests use too, and a lookup of a transform by object name.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/50 s frames: every tween time below is a whole number of frames
    const float Dt = 0.02f;

    /// <summary>
    /// Each call builds its own world, so tweens of one test cannot reach another. The caller has
    /// to dispose the host.
    /// </summary>
    static (HeadlessHost Host, UiRect Rect) Scene()
    {
        var host = new HeadlessHost(w => w.Scenes.Register("T", 0, world =>
        {
            var canvas = UiFactory.Canvas(world);
            UiFactory.Image(canvas, "Box", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f), Colour.White);
        }), frameTime: Dt);
        // The scene must be loaded before the lookup, since Box comes from the builder registered
        // for it.
        host.LoadScene("T");
        return (host, host.World.Find("Box")!.GetComponent<UiRect>()!);
    }

    [Fact]
    public void A_move_eases_from_where_it_is_to_the_end_and_completes_once()
    {
        var (host, rect) = Scene();
        using var _ = host;
        rect.AnchoredPosition = new Vector2(100f, 50f);
        int done = 0;
        // The end is absolute, not an offset: from 100 to 300 the linear halfway point is 200. Y
        // has the same start and end, so it must not drift.
        host.World.Tweens.MoveAnchored(rect, new Vector2(300f, 50f), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunSeconds(0.5);
        Assert.Equal(200f, rect.AnchoredPosition.X, 2);
        Assert.Equal(0, done);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector2(300f, 50f), rect.AnchoredPosition);
        Assert.Equal(1, done);
        // Running a further second would expose a second callback or a tween that stayed in the
        // active set.
        host.RunSeconds(1);
        Assert.Equal(1, done);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var (host, rect) = Scene();
        using var _ = host;
        host.World.Tweens.MoveAnchoredX(rect, 100f, 1f);
        host.RunSeconds(0.5);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, so 75 of the 100 units; a linear default
        // would give 50.
        Assert.Equal(75f, rect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_delayed_tween_waits_and_reads_its_start_value_when_it_starts()
    {
        var (host, rect) = Scene();
        using var _ = host;
        host.World.Tweens.MoveAnchoredY(rect, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunSeconds(0.4);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
        rect.AnchoredPosition = new Vector2(7f, 50f); // moved during the delay
        // The first 0.1 s uses up the delay and the other 0.5 s is half the tween. Starting from
        // the 50 set during the delay, halfway to 100 is 75; a start value read at creation would
        // give 50.
        host.RunSeconds(0.1 + 0.5);
        Assert.Equal(75f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(7f, rect.AnchoredPosition.X); // x left alone
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var t = host.World.Transform("Box");
        host.World.Clock.TimeScale = 0f;
        // With the time scale at zero this tween must freeze yet stay active, so that it can
        // resume below, while the unscaled fade runs to its end.
        var scaled = host.World.Tweens.Scale(t, 2f, 0.5f);
        var image = host.World.Find("Box")!.GetComponent<Image>()!;
        bool faded = false;
        host.World.Tweens.Fade(image, 0f, 0.5f).SetUnscaled().OnComplete(() => faded = true);
        host.RunSeconds(1);
        Assert.True(faded);
        Assert.Equal(0f, image.Colour.A);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(scaled.IsActive);
        host.World.Clock.TimeScale = 1f;
        // No time was lost or gained in the pause: the full 0.5 s is still needed and is enough.
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        Assert.False(scaled.IsActive);
        Assert.NotNull(rect);
    }

    [Fact]
    public void Cancel_stops_where_it_is_without_completing()
    {
        var (host, rect) = Scene();
        using var _ = host;
        bool done = false;
        var tween = host.World.Tweens.MoveAnchoredX(rect, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.RunSeconds(0.5);
        tween.Cancel();
        host.RunSeconds(1);
        // Half of the linear move had run when it was cancelled, and the extra second changes
        // nothing: the value neither goes on to 100 nor returns to 0.
        Assert.Equal(50f, rect.AnchoredPosition.X, 2);
        Assert.False(done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Cancelling_an_object_stops_only_its_tweens()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var other = new SceneObject(host.World, "Other");
        host.World.Tweens.MoveAnchoredX(rect, 100f, 1f);
        host.World.Tweens.Scale(rect.Transform, 3f, 1f);
        host.World.Tweens.Scale(other.Transform, 3f, 1f);
        float f = 0f;
        // A float tween only has a setter and no target object, so the owner argument is what ties
        // it to Box for cancelling and for ending with it.
        host.World.Tweens.Float(0f, 1f, 1f, v => f = v, owner: rect.Object);
        // The count covers the move, the scale and the owned float; the scale of the other object
        // is left out. Nothing has stepped yet, so the cancelled values still read 0.
        Assert.Equal(3, host.World.Tweens.CancelAll(rect.Object));
        host.RunSeconds(1);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.Equal(0f, f);
        Assert.Equal(new Vector3(3f, 3f, 3f), other.Transform.LocalScale);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var (host, rect) = Scene();
        using var _ = host;
        bool done = false;
        var tween = host.World.Tweens.MoveAnchoredX(rect, 100f, 1f).OnComplete(() => done = true);
        float f = 0f;
        host.World.Tweens.Float(0f, 1f, 1f, v => f = v, owner: rect.Object).OnComplete(() => done = true);
        host.RunSeconds(0.2);
        rect.Object.Destroy();
        // Two seconds is longer than both tweens had left, so a surviving one would have completed
        // and set done.
        host.RunSeconds(2);
        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.True(f < 1f);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back()
    {
        var (host, rect) = Scene();
        using var _ = host;
        int done = 0;
        var tween = host.World.Tweens.MoveAnchoredX(rect, 100f, 5f).SetDelay(1f).OnComplete(() => done++);
        // No frame has run, so the tween is still in its 1 s delay; completing it skips both the
        // delay and the 5 s. The second call finds it finished and must not call back again.
        tween.Complete();
        Assert.Equal(100f, rect.AnchoredPosition.X);
        Assert.Equal(1, done);
        tween.Complete();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_completion_can_start_the_next_tween()
    {
        // the pop: out to 1.2 and back to 1
        var (host, rect) = Scene();
        using var _ = host;
        var t = rect.Transform;
        var tweens = host.World.Tweens;
        // The callback adds a tween while the tween system is finishing another, so adding from
        // inside a step has to work.
        tweens.Scale(t, 1.2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => tweens.Scale(t, 1f, 0.25f).SetEase(Ease.Linear));
        host.RunSeconds(0.25);
        Assert.Equal(1.2f, t.LocalScale.X, 4);
        // The run is a little longer than the 0.25 s way back, which leaves room for the step on
        // which the second tween starts.
        host.RunSeconds(0.3);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var t = rect.Transform;
        // From 340 to 0 the short way is 20 degrees forward, so the middle is 350. Interpolating
        // the raw angles would pass through 170 instead.
        t.LocalEulerAngles = new Vector3(0f, 0f, 340f);
        host.World.Tweens.Rotate(t, Vector3.Zero, 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5);
        Assert.Equal(350f, t.LocalEulerAngles.Z, 1);
        host.RunSeconds(0.5);
        float z = t.LocalEulerAngles.Z;
        // The end may be read back as just above 0 or just below 360, which are the same rotation,
        // so both are accepted.
        Assert.True(z < 0.01f || z > 359.99f, $"ended at {z}");
    }

    [Fact]
    public void Colour_slider_and_float_tweens_reach_their_ends()
    {
        var host = new HeadlessHost(w => w.Scenes.Register("T", 0, world =>
        {
            var canvas = UiFactory.Canvas(world);
            UiFactory.Slider(canvas, "Bar", Anchor.Center, Vector2.Zero, new Vector2(600f, 40f), 0f, 10f, 0f, interactable: false);
            UiFactory.Label(canvas, "Label", "x", Anchor.Top, Vector2.Zero, new Vector2(300f, 60f));
        }), frameTime: Dt);
        using var _ = host;
        host.LoadScene("T");
        var slider = host.World.Find("Bar")!.GetComponent<Slider>()!;
        var text = host.World.Find("Label")!.GetComponent<Text>()!;
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        float f = -1f;
        // The target of 20 lies beyond the slider's maximum of 10. The tween goes on asking for
        // more while the slider holds at 10, which gives a fill of exactly 1.
        host.World.Tweens.SliderValue(slider, 20f, 0.5f).SetEase(Ease.Linear);
        host.World.Tweens.Tint(text, new Colour(1f, 0f, 0f, 0.5f), 0.5f);
        host.World.Tweens.Float(10f, 20f, 0.5f, v => f = v);
        host.RunSeconds(0.5);
        Assert.Equal(10f, slider.Value);        // clamped to its maximum
        Assert.Equal(1f, slider.Fill!.FillAmount);
        // OnValueChanged must fire along the way, not just once at the end.
        Assert.True(changes.Count > 5);
        Assert.Equal(new Colour(1f, 0f, 0f, 0.5f), text.Colour);
        Assert.Equal(20f, f);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_the_next_tween_step()
    {
        var (host, rect) = Scene();
        using var _ = host;
        bool done = false;
        // There is no duration to divide progress by, so a single step has to write the end value
        // and call back.
        host.World.Tweens.MoveAnchoredX(rect, 40f, 0f).OnComplete(() => done = true);
        host.RunFrames(1);
        Assert.Equal(40f, rect.AnchoredPosition.X);
        Assert.True(done);
    }

    [Fact]
    public void An_old_handle_cannot_touch_the_pooled_tween_that_reuses_its_slot()
    {
        var (host, rect) = Scene();
        using var _ = host;
        // This tween lasts one frame, so two frames are enough to finish it and free its slot for
        // the next one.
        var first = host.World.Tweens.MoveAnchoredX(rect, 10f, 0.02f);
        host.RunFrames(2);
        Assert.False(first.IsActive);
        var second = host.World.Tweens.MoveAnchoredY(rect, 100f, 1f);
        // Calls on the old handle must do nothing. If the cancel got through, the second tween
        // would be inactive; if the delay did, it would still be waiting after the 1 s run.
        first.Cancel();
        first.SetDelay(10f);
        Assert.True(second.IsActive);
        host.RunSeconds(1);
        Assert.Equal(100f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var tweens = host.World.Tweens;
        var image = rect.GetComponent<Image>()!;
        float sink = 0f;
        // The delegate is made once and shared by the 50 float tweens.
        Action<float> setter = v => sink = v;
        for (int i = 0; i < 50; i++)
        {
            // Each tween lasts 100 s, while the probe advances 5 * 100 * 0.02 = 10 s, so none
            // completes during the measurement. The remainder walks through the ease values 0 to
            // 35, so the 50 rounds cover them all.
            tweens.MoveAnchored(rect, new Vector2(i, i), 100f).SetEase((Ease)(i % 36));
            tweens.Fade(image, 0.5f, 100f);
            tweens.Rotate(rect.Transform, new Vector3(0f, 0f, i), 100f);
            tweens.Float(0f, 1f, 100f, setter);
        }
        tweens.Advance(Dt, Dt); // first step reads start values
        // the runtime may allocate now and then while it recompiles hot code: the quietest round counts
        long least = AllocationProbe.Least(5, () => { for (int i = 0; i < 100; i++) tweens.Advance(Dt, Dt); });
        Assert.Equal(0, least);
        // Guards against passing for the wrong reason: the setter must really have been called
        // with growing values.
        Assert.True(sink > 0f);
    }
}

static class AllocationProbe
{
    /// <summary>Bytes this thread allocated in the quietest of several runs of the work.</summary>
    public static long Least(int rounds, Action work)
    {
        // The largest long loses to the first measurement. With zero rounds it would be returned
        // as it is.
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            // The counter belongs to the current thread, so the work has to run here and
            // allocations of other threads do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

static class WorldTestExt
{
    /// <summary>
    /// The name must exist: the ! only quiets the compiler, and a missing object throws a null
    /// reference.
    /// </summary>
    public static Transform Transform(this World w, string name) => w.Find(name)!.Transform;
}
