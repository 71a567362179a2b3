using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Why a rig lost the level, other than the clock.</summary>
public enum RigFailure { None, Overturned, River, OffMap }

/// <summary>
/// Watches the rig the player drives and fails the level through the screen flow's fail operation
/// when it overturns (the driving model reports it gone over, or the truck or its trailer lies past
/// <see cref="TipDegrees"/>, for <see cref="TipSeconds"/>), goes into the river or leaves the map;
/// the fail panel says which.
/// </summary>
public sealed class RigFailWatch : Component
{
    public const float TipDegrees = 60f;
    public const float TipSeconds = 1f;
    /// <summary>Past this on either axis the rig has left the map (the hills at the world's edge).</summary>
    public const float MapHalfSize = 600f;
    /// <summary>Below this height it has fallen out of the world.</summary>
    public const float LowestY = -8f;

    /// <summary>The line on the fail panel that says what happened.</summary>
    public Text? Reason;

    float _tipped;

    public RigFailure Cause { get; private set; }

    public static string Describe(RigFailure cause) => cause switch
    {
        RigFailure.Overturned => "Your truck overturned",
        RigFailure.River => "Your truck went into the river",
        RigFailure.OffMap => "You left the map",
        _ => "",
    };

    /// <summary>How far a vehicle leans, degrees: the larger of its own roll and pitch and the lean of its pose.</summary>
    public static float Tilt(DrivableVehicle v) => MathF.Max(MathF.Max(MathF.Abs(v.LookRoll), MathF.Abs(v.LookPitch)), Tilt(v.Transform.Rotation));

    /// <summary>Degrees between a pose's up axis and the vertical (180 upside down).</summary>
    public static float Tilt(Quaternion rotation)
    {
        float up = Math.Clamp(Vector3.Transform(Vector3.UnitY, rotation).Y, -1f, 1f);
        return MathF.Acos(up) * 180f / MathF.PI;
    }

    /// <summary>Where a point of the rig stands: in the water, beyond the map, or fine.</summary>
    public static RigFailure Place(Vector3 p, bool cityWorld)
    {
        if (MathF.Abs(p.X) > MapHalfSize || MathF.Abs(p.Z) > MapHalfSize || p.Y < LowestY) return RigFailure.OffMap;
        if (cityWorld && MissionMap.InWater(new Vector2(p.X, p.Z))) return RigFailure.River;
        return RigFailure.None;
    }

    protected override void FixedTick()
    {
        if (Cause != RigFailure.None || TimeController.isGameOver) return;
        var v = VehicleSceneManager.Of(World).ActivePlayerVehicle;
        if (v == null || v.IsFrozen || !v.Object.ActiveInHierarchy) return;
        var trailer = v.Trailer;

        float tilt = Tilt(v);
        if (trailer != null) tilt = MathF.Max(tilt, Tilt(trailer.Transform.Rotation));
        // the driving model says when the rig has gone over; a lean past the limit counts as well
        bool over = v.IsOverturned || tilt > TipDegrees;
        _tipped = over ? _tipped + GameClock.FixedDeltaTime : 0f;

        bool city = GameController.instance?.NewEnv is not { ActiveInHierarchy: false };
        var cause = Place(v.Transform.Position, city);
        if (cause == RigFailure.None && trailer != null) cause = Place(trailer.Transform.Position, city);
        if (cause == RigFailure.None && _tipped >= TipSeconds) cause = RigFailure.Overturned;
        if (cause != RigFailure.None) Fail(v, cause);
    }

    void Fail(VehicleController v, RigFailure cause)
    {
        Cause = cause;
        // no more control now; frozen on the next frame, the first step of the loss
        if (UiManager.instance is { } flow) flow.FreezeLater(v.Object);
        else v.Freeze();
        if (Reason != null) Reason.Content = Describe(cause);
        World.Device.Vibrate();
        UiManager.instance?.OnFail();
    }
}
