namespace Talvero.Vehicles;

/// <summary>
/// Wheel lift and rollover of one body (a truck, a tractor, a trailer) as a box pivoting on its outer wheels:
/// the sideways acceleration tips it about them, its weight pulls it back until its centre of mass passes
/// over them, and then it goes over. Below the threshold it stays on its wheels.
/// </summary>
public sealed class RollOver
{
    float _lift;      // radians, 0 on all wheels
    float _rate;
    int _side;        // +1 falling onto its right side, -1 onto its left
    float _accel;     // sideways acceleration, smoothed

    /// <summary>Wheel lift, radians: 0 on its wheels, past <see cref="TipAngle"/> it is over.</summary>
    public float Lift => _lift;
    /// <summary>The side it lifts towards: +1 it would fall onto its right side, -1 its left, 0 on its wheels.</summary>
    public int Side => _lift > 0f ? _side : 0;
    public bool IsOverturned { get; private set; }
    /// <summary>Sideways acceleration against the threshold, 0 standing, 1 at the point where the wheels lift.</summary>
    public float Risk { get; private set; }
    /// <summary>Lift at which the centre of mass is over the outer wheels (radians).</summary>
    public float TipAngle { get; private set; }
    /// <summary>Roll of the looks (degrees, positive: the left side down) about the outer wheels.</summary>
    public float LookRoll => -Side * _lift * 180f / MathF.PI;

    /// <summary>
    /// One step. <paramref name="lateralAccel"/> is the body's sideways acceleration (m/s², positive to its
    /// right); <paramref name="thresholdG"/> where its wheels start to lift; <paramref name="cgHeight"/>,
    /// <paramref name="width"/> and <paramref name="height"/> size the box. Without <paramref name="mayTip"/>
    /// the wheels lift a little at most and come down again.
    /// </summary>
    public void Step(float lateralAccel, float thresholdG, float cgHeight, float width, float height, bool mayTip, float dt)
    {
        const float g = DrivingMath.Gravity;
        // a knock lasts a step or two; the roll answers to what is sustained
        float a = Math.Clamp(lateralAccel, -2f * g, 2f * g);
        _accel += (a - _accel) * MathF.Min(1f, dt / 0.12f);
        thresholdG = MathF.Max(thresholdG, 0.05f);
        Risk = MathF.Abs(_accel) / (thresholdG * g);
        float tip = MathF.Atan(thresholdG);
        TipAngle = tip;
        float h = MathF.Max(cgHeight, 0.1f);
        float b = h * thresholdG;
        float r2 = h * h + b * b;
        float r = MathF.Sqrt(r2);
        float inertia = r2 + (width * width + height * height) / 12f;

        if (IsOverturned)
        {
            // past the balance point its weight takes it the rest of the way onto its side
            if (_lift < MathF.PI / 2f)
            {
                _rate += r * g * MathF.Sin(MathF.Max(_lift - tip, 0.05f)) / inertia * dt;
                _lift = MathF.Min(_lift + _rate * dt, MathF.PI / 2f);
            }
            else _rate = 0f;
            return;
        }

        // the outer side is away from the acceleration
        if (_lift <= 0f) _side = _accel > 0f ? -1 : 1;
        float push = -_accel * _side;
        float angular = r * (push * MathF.Cos(tip - _lift) - g * MathF.Sin(tip - _lift)) / inertia;
        if (_lift <= 0f && angular <= 0f)
        {
            _lift = _rate = 0f;
            return;
        }
        _rate += angular * dt;
        _lift += _rate * dt;
        if (_lift <= 0f) { _lift = 0f; _rate = 0f; }
        if (!mayTip && _lift > tip * 0.4f) { _lift = tip * 0.4f; _rate = MathF.Min(_rate, 0f); }
        if (_lift >= tip) IsOverturned = true;
    }

    /// <summary>
    /// Goes over with another body it is coupled to (a trailer takes its tractor with it through the fifth
    /// wheel): over at once onto the same side, and turned at least as far as that body.
    /// </summary>
    public void GoOverWith(RollOver other)
    {
        if (!other.IsOverturned) return;
        if (!IsOverturned) _side = other._side;
        IsOverturned = true;
        if (other._lift > _lift) { _lift = other._lift; _rate = other._rate; }
    }

    /// <summary>Back on its wheels (a reset).</summary>
    public void Clear()
    {
        _lift = _rate = _accel = 0f;
        Risk = 0f;
        IsOverturned = false;
    }
}
