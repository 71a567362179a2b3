using System.Numerics;

namespace Talvero.Engine;

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Active }

/// <summary>Keyframes of one property of one object, found by a path below the animator's object ("" is itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    readonly List<(float Time, Vector3 Value)> _keys = new();
    public IReadOnlyList<(float Time, Vector3 Value)> Keys => _keys;

    /// <summary>Adds a key; keys are kept in time order. For Active, X above 0.5 means on.</summary>
    public AnimationTrack Key(float time, Vector3 value)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, (time, value));
        return this;
    }

    public AnimationTrack Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));
    public AnimationTrack Active(float time, bool on) => Key(time, new Vector3(on ? 1 : 0, 0, 0));

    public float End => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Value at a time: linear between keys (Euler angles the short way), held outside them; Active steps.</summary>
    public Vector3 Sample(float t)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        if (Property == AnimatedProperty.Active)
        {
            // steps: the last key at or before t (with a little slack for float frame time)
            var v = _keys[0].Value;
            foreach (var k in _keys) if (k.Time <= t + 1e-4f) v = k.Value;
            return v;
        }
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (t > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0f ? 1f : (t - a.Time) / span;
            if (Property == AnimatedProperty.LocalEulerAngles)
                return new Vector3(LerpAngle(a.Value.X, b.Value.X, u), LerpAngle(a.Value.Y, b.Value.Y, u), LerpAngle(a.Value.Z, b.Value.Z, u));
            return Vector3.Lerp(a.Value, b.Value, u);
        }
        return _keys[^1].Value;
    }

    static float LerpAngle(float a, float b, float u)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + d * u;
    }
}

/// <summary>A clip of keyframed local transforms and activations, authored by scene content.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    /// <summary>Length in seconds; the last key unless set longer.</summary>
    public float Length
    {
        get
        {
            float end = _length;
            foreach (var t in Tracks) end = MathF.Max(end, t.End);
            return end;
        }
        set => _length = value;
    }
    float _length;

    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        var t = new AnimationTrack(path, property);
        Tracks.Add(t);
        return t;
    }
}
