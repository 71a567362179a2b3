using System.Numerics;

namespace Talvero.Engine;

public sealed partial class UiSystem
{
    enum PointerKind : byte { Move, Down, Up, Scroll }

    struct PointerEvent
    {
        public PointerKind Kind;
        public int Id;
        public Vector2 Position;
        public float Steps;
    }

    struct PointerState
    {
        public bool Down;
        public bool OnOverlay;
        public IPointerHandler? Target;
        public Vector2 Position;
        public Vector2 DownPosition;
    }

    public const int MaxPointers = 10;
    /// <summary>Window pixels a press may wander on a button in a list before it becomes a scroll.</summary>
    public const float DragThreshold = 24f;

    readonly List<PointerEvent> _queue = new();
    readonly PointerState[] _pointers = new PointerState[MaxPointers];

    /// <summary>Pointer position in window pixels (pointer 0 is the mouse).</summary>
    public void PointerMove(float x, float y, int pointer = 0) => Enqueue(PointerKind.Move, x, y, pointer);
    public void PointerDown(float x, float y, int pointer = 0) => Enqueue(PointerKind.Down, x, y, pointer);
    public void PointerUp(float x, float y, int pointer = 0) => Enqueue(PointerKind.Up, x, y, pointer);

    /// <summary>Where a pointer last was, in window pixels.</summary>
    public Vector2 PointerPosition(int pointer = 0) => _pointers[Math.Clamp(pointer, 0, MaxPointers - 1)].Position;
    public bool IsPointerDown(int pointer = 0) => _pointers[Math.Clamp(pointer, 0, MaxPointers - 1)].Down;

    /// <summary>Mouse wheel over a window point: the scroll list under it moves (positive towards its top or start).</summary>
    public void PointerScroll(float x, float y, float steps)
    {
        if (!float.IsFinite(steps) || steps == 0f) return;
        Enqueue(PointerKind.Scroll, x, y, 0, steps);
    }

    void Enqueue(PointerKind kind, float x, float y, int pointer, float steps = 0f)
    {
        if (pointer < 0 || pointer >= MaxPointers || !float.IsFinite(x) || !float.IsFinite(y)) return;
        _queue.Add(new PointerEvent { Kind = kind, Id = pointer, Position = new Vector2(x, y), Steps = steps });
    }

    /// <summary>Frame step 1: queued pointer events reach the controls, in order.</summary>
    internal void DispatchPointer()
    {
        if (_queue.Count == 0) return;
        // handlers may queue more (tests do): take only what is here now
        int n = _queue.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _queue[i];
            ref var p = ref _pointers[e.Id];
            if (e.Kind != PointerKind.Move || p.Target != null) Layout(); // a handler may have opened or moved something
            if (e.Kind != PointerKind.Scroll) p.Position = e.Position;
            switch (e.Kind)
            {
                case PointerKind.Scroll:
                    ScrollAt(e.Position, e.Steps);
                    break;
                case PointerKind.Down:
                    if (p.Down) Lift(ref p, e.Id, e.Position);
                    p.Down = true;
                    p.DownPosition = e.Position;
                    p.Target = null;
                    p.OnOverlay = Overlay.Captures(e.Position);
                    if (p.OnOverlay) break;
                    var h = HandlerAt(e.Position);
                    if (h != null && h.PointerDown(this, e.Id, e.Position)) p.Target = h;
                    break;
                case PointerKind.Move:
                    if (p.Down && p.Target is Button b && Vector2.Distance(e.Position, p.DownPosition) > DragThreshold)
                    {
                        // a drag that starts on a button in a list scrolls the list instead
                        var list = ScrollViewAbove(b.Object);
                        if (list != null)
                        {
                            p.Target.PointerCancel(this, e.Id);
                            IPointerHandler h2 = list;
                            p.Target = h2.PointerDown(this, e.Id, p.DownPosition) ? h2 : null;
                        }
                    }
                    if (p.Down && p.Target != null) p.Target.PointerMove(this, e.Id, e.Position);
                    break;
                case PointerKind.Up:
                    if (p.Down) Lift(ref p, e.Id, e.Position);
                    break;
            }
        }
        _queue.RemoveRange(0, n);
    }

    static ScrollView? ScrollViewAbove(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var sv = p.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled) return sv;
        }
        return null;
    }

    void ScrollAt(Vector2 at, float steps)
    {
        var target = TargetAt(at);
        for (var o = target?.Object; o != null; o = o.Parent)
        {
            var sv = o.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled) { sv.Scroll(steps); return; }
        }
    }

    void Lift(ref PointerState p, int id, Vector2 at)
    {
        p.Down = false;
        if (p.OnOverlay) Overlay.AddClick(p.DownPosition, at);
        else p.Target?.PointerUp(this, id, at);
        p.Target = null;
        p.OnOverlay = false;
    }
}
