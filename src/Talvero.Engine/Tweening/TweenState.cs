/*
 * Holds the data of one tween: target, callbacks, end values and timing. Nothing here advances it;
 * Reset returns the record to its defaults, and TargetGone reports a destroyed owner or target.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>One running tween; pooled by the runner and reached through <see cref="Tween"/> handles.</summary>
internal sealed class TweenState
{
    public TweenRunner Runner = null!;
    public int Id;
    public bool Active;
    public TweenKind Kind;
    public SceneObject? Owner;
    public Component? Target;
    public Transform? Transform;
    public Action<float>? Setter;
    public Action? Completed;
    public Vector4 From, To;
    public Quaternion QFrom, QTo;
    public float Duration, Delay, Elapsed;
    public bool Started, Unscaled;
    public Ease Ease;
    public int Flashes;

    /// <summary>
    /// A null Owner or Target does not count as gone.
    /// </summary>
    public bool TargetGone =>
        (Owner != null && Owner.IsDestroyed) || (Target != null && Target.Destroyed);

    /// <summary>
    /// Runner, Id and Kind keep their values; clearing the references stops this record keeping the
    /// old target and callbacks alive.
    /// </summary>
    public void Reset()
    {
        Active = false;
        Owner = null;
        Target = null;
        Transform = null;
        Setter = null;
        Completed = null;
        From = To = default;
        QFrom = QTo = Quaternion.Identity;
        Duration = Delay = Elapsed = 0f;
        Started = Unscaled = false;
        Ease = Ease.OutQuad;
        Flashes = 1;
    }
}
