using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// A chevron floating over the car that turns toward the level's bay, so the goal is always
/// pointed at; it goes when the car parks or is wrecked.
/// </summary>
public sealed class GoalHint : Component
{
    public const float Height = 2.6f;
    /// <summary>Metres from the camera where the chevron starts to shrink, and where it is gone.</summary>
    public const float CameraNear = 6f, CameraGone = 3f;
    /// <summary>What the chevron points at; empty: the car parking level's goal.</summary>
    public SceneObject? Goal;
    SceneObject? _arrow;
    SceneObject? _bayMarkerOf;
    Transform? _bayMarker;

    /// <summary>The chevron over the bay, as the level builder names it.</summary>
    public const string BayMarkerName = "Guide arrow";
    /// <summary>Metres from the bay at which its marker starts to shrink, and where it has gone.</summary>
    public const float BayMarkerFull = 12f, BayMarkerGone = 5f;

    protected override void OnCreated()
    {
        _arrow = new SceneObject(World, "HintArrow", Object);
        var r = _arrow.AddComponent<MeshRenderer>();
        r.Mesh = PropModels.GuideArrow();
        r.SharedMaterial = WorldMaterials.Of(World).Arrow;
        _arrow.Transform.LocalScale = new Vector3(0.45f);
    }

    protected override void LateFrameTick()
    {
        var goal = Goal ?? ParkingPointColliderParking.instance?.Object ?? ParkingPointColliderBikeParking.instance?.Object;
        if (_arrow == null || goal == null || goal.IsDestroyed) return;
        var car = Object.Parent;
        if (car == null) return;
        var to = goal.Transform.Position - car.Transform.Position;
        to.Y = 0f;
        // near the bay the chevron is in the way of the view, and so it is when the camera swings by
        // close: it fades out by shrinking
        float d = to.Length();
        // and so does the marker over the bay, which filled the reverse and top-down views from inside it
        if (_bayMarkerOf != goal)
        {
            _bayMarkerOf = goal;
            _bayMarker = goal.Find(BayMarkerName)?.Transform;
        }
        if (_bayMarker != null) _bayMarker.LocalScale = new Vector3(ShrinkNearCamera.ShareAt(d, BayMarkerFull, BayMarkerGone));
        Transform.Position = car.Transform.Position + new Vector3(0f, Height, 0f);
        // the driven vehicle's own chevron rides with the camera; only a waiting one's gives way
        var lens = car.GetComponent<DrivableVehicle>() is { IsPlayerDriven: true } ? null : Camera.Drawing(World);
        float near = lens == null ? 1f : ShrinkNearCamera.ShareAt(Vector3.Distance(lens.Transform.Position, Transform.Position), CameraNear, CameraGone);
        _arrow.Transform.LocalScale = new Vector3(0.45f * ShrinkNearCamera.ShareAt(d, 12f, 4f) * near);
        if (d > 0.01f) Transform.Rotation = Transform.LookRotation(to / d, Vector3.UnitY);
    }
}
