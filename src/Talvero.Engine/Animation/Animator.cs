namespace Talvero.Engine;

/// <summary>
/// Plays clips as named states. Bool parameters switch between states through transitions;
/// Play jumps to a state at once. It runs only while enabled, so enabling it starts its
/// default state from the beginning, as a cut-scene camera expects.
/// </summary>
public sealed class Animator : Component
{
    sealed class State
    {
        public string Name = "";
        public AnimationClip Clip = null!;
        public SceneObject?[] Targets = Array.Empty<SceneObject?>();
    }

    readonly record struct Transition(string From, string To, string Parameter, bool Value);

    readonly List<State> _states = new();
    readonly List<Transition> _transitions = new();
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    State? _current;
    float _time;

    /// <summary>Speed multiplier on game time.</summary>
    public float Speed = 1f;
    public string DefaultState = "";

    public string CurrentState => _current?.Name ?? "";
    public float StateTime => _time;
    public bool IsPlaying => _current != null && (_current.Clip.Loop || _time < _current.Clip.Length);

    public void AddState(string name, AnimationClip clip, bool isDefault = false)
    {
        _states.Add(new State { Name = name, Clip = clip });
        if (isDefault || _states.Count == 1) DefaultState = name;
    }

    /// <summary>Moves from one state ("*" for any) to another while the bool parameter has the value.</summary>
    public void AddTransition(string from, string to, string parameter, bool value) =>
        _transitions.Add(new Transition(from, to, parameter, value));

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        CheckTransitions();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state and plays it from its start; unknown names are logged and ignored.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName);
        if (s == null)
        {
            Log.Write($"Animator on '{Object.Name}' has no state \"{stateName}\".");
            return;
        }
        Enter(s);
    }

    protected override void OnActivated()
    {
        if (_current == null && DefaultState.Length > 0)
        {
            var s = Find(DefaultState);
            if (s != null) Enter(s);
        }
        else if (_current != null) Apply();
    }

    protected override void OnDeactivated()
    {
        // like a real animator, re-enabling starts again from the default state
        _current = null;
    }

    protected override void FrameTick()
    {
        if (_current == null) return;
        _time += World.Clock.DeltaTime * Speed;
        float len = _current.Clip.Length;
        if (_current.Clip.Loop && len > 0f && _time > len) _time %= len;
        Apply();
    }

    State? Find(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    void Enter(State s)
    {
        _current = s;
        _time = 0f;
        if (s.Targets.Length != s.Clip.Tracks.Count)
        {
            s.Targets = new SceneObject?[s.Clip.Tracks.Count];
            for (int i = 0; i < s.Targets.Length; i++)
            {
                var path = s.Clip.Tracks[i].Path;
                s.Targets[i] = path.Length == 0 ? Object : Object.Find(path);
            }
        }
        Apply();
    }

    void CheckTransitions()
    {
        foreach (var t in _transitions)
        {
            if (t.From != "*" && t.From != CurrentState) continue;
            if (t.To == CurrentState || GetBool(t.Parameter) != t.Value) continue;
            var s = Find(t.To);
            if (s != null) { Enter(s); return; }
        }
    }

    void Apply()
    {
        if (_current == null) return;
        var tracks = _current.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _current.Targets[i];
            if (target == null || target.IsDestroyed) continue;
            var v = tracks[i].Sample(_time);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.LocalPosition: target.Transform.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.Transform.LocalEulerAngles = v; break;
                case AnimatedProperty.LocalScale: target.Transform.LocalScale = v; break;
                case AnimatedProperty.Active: target.SetActive(v.X > 0.5f); break;
            }
        }
    }
}
