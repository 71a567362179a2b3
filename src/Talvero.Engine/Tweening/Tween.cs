namespace Talvero.Engine;

/// <summary>
/// Handle to a running tween; settings chain: <c>Tweens.Scale(t, 1.2f, 0.25f).SetEase(Ease.OutBack).SetDelay(0.1f)</c>.
/// Once the tween has ended (completed, cancelled, or its target destroyed) every call does nothing.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? _state;
    readonly int _id;

    internal Tween(TweenState state)
    {
        _state = state;
        _id = state.Id;
    }

    TweenState? Live => _state != null && _state.Id == _id && _state.Active ? _state : null;

    /// <summary>Still running (or waiting out its delay).</summary>
    public bool IsActive => Live != null;

    /// <summary>Waits this many seconds before starting; the start value is read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        var s = Live;
        if (s != null) s.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        var s = Live;
        if (s != null) s.Ease = ease;
        return this;
    }

    /// <summary>How many swings a Flash ease makes (1 unless set).</summary>
    public Tween SetFlashes(int flashes)
    {
        var s = Live;
        if (s != null) s.Flashes = Math.Max(1, flashes);
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        var s = Live;
        if (s != null) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Runs once the tween has reached its end (not when cancelled or its target goes).</summary>
    public Tween OnComplete(Action callback)
    {
        var s = Live;
        if (s != null) s.Completed += callback;
        return this;
    }

    /// <summary>Stops where it is, with no completion callback.</summary>
    public void Cancel()
    {
        var s = Live;
        if (s != null) TweenRunner.Kill(s);
    }

    /// <summary>Jumps to the end and runs the completion callback.</summary>
    public void Complete()
    {
        var s = Live;
        if (s != null) s.Runner.Finish(s);
    }
}
