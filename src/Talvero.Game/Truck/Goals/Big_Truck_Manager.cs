using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// On the convoy truck: money on the way adds 50 coins each; backing onto the trailer's
/// connector, lined up and all but stopped, couples the rig and ends the level 5 seconds later.
/// </summary>
public sealed class Big_Truck_Manager : BayGoal
{
    public const string ConnectorTag = "Connector";
    public const float SuccessDelay = 5f;
    public const float CameraHeight = 6f, CameraDistance = 12f, CameraPitch = 5f;
    /// <summary>Slow enough to couple, m/s.</summary>
    public const float CouplingSpeed = 1f;

    /// <summary>The pick-up effect.</summary>
    public SceneObject? particle;

    protected override string BayTag => ConnectorTag;

    /// <summary>Degrees off the trailer's line still close enough to couple.</summary>
    public const float CouplingAngle = 12f;

    protected override bool Settled(Collider connector)
    {
        float truck = Talvero.Vehicles.DrivableVehicle.YawOf(Transform) * 180f / MathF.PI;
        float trailer = Talvero.Vehicles.DrivableVehicle.YawOf(connector.Transform) * 180f / MathF.PI;
        return BayFit.HeadingError(trailer, truck, eitherWay: false) <= CouplingAngle &&
               MathF.Abs(GetComponent<Talvero.Vehicles.DrivableVehicle>()?.ForwardSpeed ?? 0f) < CouplingSpeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other.Object.Tag != Barrier.MoneyTag) return;
        particle?.SetActive(true);
        RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 50);
        var ui = UiManager.instance;
        ui?.WriteCoins(ui.coinstxt);
        other.Object.SetActive(false);
        Invoke(_particleOff ??= ParticleOff, 1f);
    }

    Action? _particleOff;

    public void ParticleOff() => particle?.SetActive(false);

    protected override void Parked(SceneObject connector)
    {
        foreach (var c in connector.Components)
            if (c is Collider collider) collider.Enabled = false;
        GoalEnding.Freeze(Object);
        var camera = GoalEnding.FollowCamera(World);
        if (camera != null)
        {
            camera.height = CameraHeight;
            camera.distance = CameraDistance;
            camera.pitchAngle = CameraPitch;
        }
        GoalEnding.CoinBurst(true);
        Invoke(Success, SuccessDelay);
    }

    public void Success() => GoalEnding.Succeed();

    protected override void OnDeactivated()
    {
        CancelInvoke();
        StopAllSequences();
    }
}
