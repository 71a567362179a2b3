/*
 * The public starters pack an end value into a Vector4, or a quaternion for rotations, and Start
 * puts a pooled TweenState holding it into _active. Advance adds the frame's time to each state;
 * Step reads the start value once the delay is over, then lets Apply write the eased value or
 * Finish the last one. Kill only marks a state dead. It stays listed until Compact, at the end of
 * Advance, returns it to the pool, so callbacks may start and cancel tweens during the walk
 * without shifting indexes or reusing a state.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Runs tweens in the frame's tween step, on scaled or unscaled time. A tween reads its
/// start value when it starts (after its delay), eases towards its end value and runs its
/// completion callback there. A tween whose object is destroyed ends silently. Tweens are
/// pooled: running them allocates nothing per frame. The default ease is OutQuad.
/// </summary>
public sealed class TweenRunner
{
    readonly World _world;
    /// <summary>
    /// In starting order, which Compact keeps: of two tweens writing the same property, the one
    /// started later writes last in a frame and wins. Dead states remain until Compact.
    /// </summary>
    readonly List<TweenState> _active = new();
    readonly Stack<TweenState> _pool = new();
    /// <summary>
    /// Raised before use, so the first id is 1; zero would be unchanged by the negation in Kill.
    /// </summary>
    int _ids;

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            // Dead states and those whose target has gone may still be listed, so the list's
            // length would be too high.
            for (int i = 0; i < _active.Count; i++) if (_active[i].Active && !_active[i].TargetGone) n++;
            return n;
        }
    }

    // ---- starting tweens -------------------------------------------------------------

    public Tween MoveAnchored(UiRect rect, Vector2 to, float duration) =>
        Start(TweenKind.AnchoredPosition, rect.Object, rect, null, new Vector4(to, 0f, 0f), duration);

    /// <summary>Only the x of the anchored position; y is left to whoever else moves it.</summary>
    public Tween MoveAnchoredX(UiRect rect, float x, float duration) =>
        Start(TweenKind.AnchoredX, rect.Object, rect, null, new Vector4(x, 0f, 0f, 0f), duration);

    /// <summary>
    /// The y travels in the X component, as single values do; CaptureStart and Apply treat this
    /// kind to match.
    /// </summary>
    public Tween MoveAnchoredY(UiRect rect, float y, float duration) =>
        Start(TweenKind.AnchoredY, rect.Object, rect, null, new Vector4(y, 0f, 0f, 0f), duration);

    public Tween Resize(UiRect rect, Vector2 size, float duration) =>
        Start(TweenKind.RectSize, rect.Object, rect, null, new Vector4(size, 0f, 0f), duration);

    public Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.LocalPosition, transform.Object, null, transform, new Vector4(to, 0f), duration);

    /// <summary>World position.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.Position, transform.Object, null, transform, new Vector4(to, 0f), duration);

    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.LocalScale, transform.Object, null, transform, new Vector4(to, 0f), duration);

    /// <summary>Uniform local scale.</summary>
    public Tween Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to, to, to), duration);

    /// <summary>Turns to a world rotation (Euler degrees) by the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration)
    {
        var t = Start(TweenKind.Rotation, transform.Object, null, transform, default, duration);
        // Start has just appended the new state, so it is the last entry; nothing may start
        // another tween between the two lines. Setting the end rotation afterwards is in time, as
        // nothing is applied before the first step.
        _active[^1].QTo = Transform.FromEuler(eulerDegrees);
        return t;
    }

    /// <summary>Turns to a local rotation (Euler degrees) by the shortest way.</summary>
    public Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float duration)
    {
        var t = Start(TweenKind.LocalRotation, transform.Object, null, transform, default, duration);
        _active[^1].QTo = Transform.FromEuler(eulerDegrees);
        return t;
    }

    /// <summary>
    /// Eases all four channels, alpha included, so it competes with a Fade running on the same
    /// image.
    /// </summary>
    public Tween Tint(Image image, Colour to, float duration) =>
        Start(TweenKind.ImageColour, image.Object, image, null, ToVector(to), duration);

    public Tween Tint(Text text, Colour to, float duration) =>
        Start(TweenKind.TextColour, text.Object, text, null, ToVector(to), duration);

    /// <summary>Opacity only; the colour stays.</summary>
    public Tween Fade(Image image, float alpha, float duration) =>
        Start(TweenKind.ImageAlpha, image.Object, image, null, new Vector4(alpha, 0f, 0f, 0f), duration);

    public Tween Fade(Text text, float alpha, float duration) =>
        Start(TweenKind.TextAlpha, text.Object, text, null, new Vector4(alpha, 0f, 0f, 0f), duration);

    public Tween Fill(Image image, float amount, float duration) =>
        Start(TweenKind.ImageFill, image.Object, image, null, new Vector4(amount, 0f, 0f, 0f), duration);

    public Tween SliderValue(Slider slider, float to, float duration) =>
        Start(TweenKind.SliderValue, slider.Object, slider, null, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// Any float through a setter. With an <paramref name="owner"/> it ends when the owner is
    /// destroyed and is cancelled with the owner's tweens.
    /// </summary>
    public Tween Float(float from, float to, float duration, Action<float> setter, SceneObject? owner = null)
    {
        // Checked before Start, so a null setter leaves no half-filled tween in the list.
        ArgumentNullException.ThrowIfNull(setter);
        var t = Start(TweenKind.Float, owner, null, null, new Vector4(to, 0f, 0f, 0f), duration);
        var s = _active[^1];
        s.Setter = setter;
        // The start is given here because a setter offers nothing to read back; CaptureStart
        // leaves this kind alone.
        s.From = new Vector4(from, 0f, 0f, 0f);
        return t;
    }

    /// <summary>Cancels every tween of the object (no completion callbacks); returns how many.</summary>
    public int CancelAll(SceneObject owner)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            // Kill leaves the entry in the list, so walking forwards skips none.
            if (s.Active && s.Owner == owner) { Kill(s); n++; }
        }
        return n;
    }

    /// <summary>Cancels every tween.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Active) Kill(_active[i]);
    }

    /// <summary>
    /// A tween still waiting out its delay counts too, since Active is set from the moment it is
    /// added.
    /// </summary>
    public bool IsTweening(SceneObject owner)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Active && _active[i].Owner == owner && !_active[i].TargetGone) return true;
        return false;
    }

    /// <summary>
    /// Only registers the tween and touches no target, so a delay or ease chained onto the returned
    /// handle is in place before the first step.
    /// </summary>
    Tween Start(TweenKind kind, SceneObject? owner, Component? target, Transform? transform, Vector4 to, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Runner = this;
        // Must come before the handle is made: the handle copies the id and counts as live only
        // while the two agree.
        s.Id = ++_ids;
        s.Active = true;
        s.Kind = kind;
        s.Owner = owner;
        s.Target = target;
        s.Transform = transform;
        s.To = to;
        // A NaN, infinite or negative duration becomes 0, which makes the tween jump to its end on
        // its first step.
        s.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        _active.Add(s);
        return new Tween(s);
    }

    // ---- running ---------------------------------------------------------------------

    internal static void Kill(TweenState s)
    {
        s.Active = false;
        // With id 7 turned to -7, a handle holding 7 no longer matches; when the pooled state is
        // used again it gets a new number, so the old handle cannot steer the new tween.
        s.Id = -s.Id; // old handles go dead at once
    }

    /// <summary>Frame step 8.</summary>
    internal void Advance(float delta, float unscaledDelta)
    {
        int n = _active.Count; // tweens started by callbacks begin next frame
        for (int i = 0; i < n; i++)
        {
            // many tweens lie far apart in memory: fetch the next ones, then what they move, ahead
            if (i + 8 < n) Prefetch.Lines(_active[i + 8], 3);
            if (i + 4 < n)
            {
                // From the fifth round on, this state was itself prefetched four rounds earlier,
                // so reading its Owner and Transform is less likely to stall.
                var ahead = _active[i + 4];
                Prefetch.Lines(ahead.Owner, 2);
                Prefetch.Lines(ahead.Transform, 4);
            }
            var s = _active[i];
            if (!s.Active) continue;
            if (s.TargetGone) { Kill(s); continue; }
            // Elapsed includes the delay; Step subtracts it again.
            s.Elapsed += s.Unscaled ? unscaledDelta : delta;
            if (s.Elapsed + 1e-5f < s.Delay) continue;
            if (_world.RethrowComponentErrors) Step(s);
            else
            {
                try { Step(s); }
                catch (Exception e)
                {
                    Log.Write($"Tween on '{s.Owner?.Name}': {e.Message}");
                    // A tween that throws is ended, so it does not fail again every frame, and the
                    // remaining tweens still get their step.
                    Kill(s);
                }
            }
        }
        Compact();
    }

    void Step(TweenState s)
    {
        // The start is read once, after the delay, so a target moved during the delay eases from
        // where it is now.
        if (!s.Started)
        {
            s.Started = true;
            CaptureStart(s);
        }
        // Time past the delay counts: delay 0.1, elapsed 0.15 and duration 0.2 give run 0.05, a
        // quarter of the way. The clamp is for the tolerance in Advance, which can let a tween in
        // slightly before its delay is up.
        float run = MathF.Max(0f, s.Elapsed - s.Delay);
        // a hair's tolerance: frame times summed in floats fall just short of round durations
        if (s.Duration <= 0f || run + 1e-5f >= s.Duration) { Finish(s); return; }
        Apply(s, s.Ease.Evaluate(run / s.Duration, s.Flashes));
    }

    /// <summary>
    /// Reached from Step when the time is up, and from Tween.Complete at any moment, even during
    /// the delay or before the first step.
    /// </summary>
    internal void Finish(TweenState s)
    {
        if (!s.Active) return;
        if (s.TargetGone) { Kill(s); return; }
        // The start is needed even when jumping to the end: rotations interpolate from QFrom, and
        // other kinds use From whenever the curve does not end on exactly 1.
        if (!s.Started)
        {
            s.Started = true;
            CaptureStart(s);
        }
        Apply(s, s.Ease.Evaluate(1f, s.Flashes));
        var done = s.Completed;
        // Dead before its callback runs, so within it the handle is inactive and calling Complete
        // cannot run the callback a second time.
        Kill(s);
        if (done == null) return;
        if (_world.RethrowComponentErrors) { done(); return; }
        try { done(); }
        catch (Exception e) { Log.Write($"Tween completion on '{s.Owner?.Name}': {e.Message}"); }
    }

    /// <summary>
    /// Closes the gaps in one pass and keeps the order. With A, a dead state and C, A stays, C
    /// moves to slot 1 and the last slot is cut off.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Active) { _active[w++] = s; continue; }
            s.Reset();
            _pool.Push(s);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>
    /// Fills From, or QFrom for rotations, in the layout Apply expects: single values sit in X and
    /// the other components go unread.
    /// </summary>
    static void CaptureStart(TweenState s)
    {
        switch (s.Kind)
        {
            case TweenKind.AnchoredPosition:
            case TweenKind.AnchoredX:
            case TweenKind.AnchoredY:
                s.From = new Vector4(((UiRect)s.Target!).AnchoredPosition, 0f, 0f);
                // Apply takes a lone y from X, so the y just read is moved there.
                if (s.Kind == TweenKind.AnchoredY) s.From.X = s.From.Y;
                break;
            case TweenKind.RectSize: s.From = new Vector4(((UiRect)s.Target!).Size, 0f, 0f); break;
            case TweenKind.LocalPosition: s.From = new Vector4(s.Transform!.LocalPosition, 0f); break;
            case TweenKind.Position: s.From = new Vector4(s.Transform!.Position, 0f); break;
            case TweenKind.LocalScale: s.From = new Vector4(s.Transform!.LocalScale, 0f); break;
            case TweenKind.LocalRotation: s.QFrom = s.Transform!.LocalRotation; break;
            case TweenKind.Rotation: s.QFrom = s.Transform!.Rotation; break;
            case TweenKind.ImageColour: s.From = ToVector(((Image)s.Target!).Colour); break;
            case TweenKind.ImageAlpha: s.From.X = ((Image)s.Target!).Colour.A; break;
            case TweenKind.TextColour: s.From = ToVector(((Text)s.Target!).Colour); break;
            case TweenKind.TextAlpha: s.From.X = ((Text)s.Target!).Colour.A; break;
            case TweenKind.ImageFill: s.From.X = ((Image)s.Target!).FillAmount; break;
            case TweenKind.SliderValue: s.From.X = ((Slider)s.Target!).Value; break;
            case TweenKind.Float: break; // given
        }
    }

    static void Apply(TweenState s, float k)
    {
        // At exactly 1 the end value is taken as it is, free of rounding. Otherwise from 10 to 20
        // with k 0.25 gives 12.5; k is not clamped, so a curve that overshoots to 1.1 gives 21.
        var v = k == 1f ? s.To : s.From + (s.To - s.From) * k;
        switch (s.Kind)
        {
            case TweenKind.AnchoredPosition: ((UiRect)s.Target!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.AnchoredX:
            {
                var r = (UiRect)s.Target!;
                // The y is read afresh at every step, so an AnchoredX and an AnchoredY tween can
                // run on one rect together.
                r.AnchoredPosition = new Vector2(v.X, r.AnchoredPosition.Y);
                break;
            }
            case TweenKind.AnchoredY:
            {
                var r = (UiRect)s.Target!;
                r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v.X);
                break;
            }
            case TweenKind.RectSize: ((UiRect)s.Target!).Size = new Vector2(v.X, v.Y); break;
            case TweenKind.LocalPosition: s.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Position: s.Transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: s.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            // Slerp takes the shorter arc: from 350 to 10 degrees about one axis it turns 20, not
            // 340. The Vector4 worked out above plays no part for rotations.
            case TweenKind.LocalRotation: s.Transform!.LocalRotation = Quaternion.Slerp(s.QFrom, s.QTo, k); break;
            case TweenKind.Rotation: s.Transform!.Rotation = Quaternion.Slerp(s.QFrom, s.QTo, k); break;
            case TweenKind.ImageColour: ((Image)s.Target!).Colour = ToColour(v); break;
            // Writes the one channel in place, so a colour set elsewhere during the fade is kept.
            case TweenKind.ImageAlpha: ((Image)s.Target!).Colour.A = v.X; break;
            case TweenKind.TextColour: ((Text)s.Target!).Colour = ToColour(v); break;
            case TweenKind.TextAlpha: ((Text)s.Target!).Colour.A = v.X; break;
            case TweenKind.ImageFill: ((Image)s.Target!).FillAmount = v.X; break;
            case TweenKind.SliderValue: ((Slider)s.Target!).Value = v.X; break;
            // Runs the caller's code, which may throw; the error goes up to whoever called Step or
            // Finish.
            case TweenKind.Float: s.Setter!(v.X); break;
        }
    }

    /// <summary>
    /// Channel order R, G, B, A to X, Y, Z, W; ToColour must mirror it, or tints would swap
    /// channels.
    /// </summary>
    static Vector4 ToVector(Colour c) => new(c.R, c.G, c.B, c.A);
    static Colour ToColour(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
