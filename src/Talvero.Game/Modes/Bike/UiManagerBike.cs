using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Screen flow of the bike transport scene: the shared flow on the bike transport rules. At the
/// start the level's siren, garage and, in car levels, the simulator handling; pause hides the
/// goal arrow over the vehicle being driven (and keeps the parks made so far).
/// </summary>
public sealed class UiManagerBike : ScreenFlow<UiManagerBike>
{
    public SceneObject? policesiren;
    public SceneObject? Garage_3;
    public SceneObject? Tutorial;

    public override ModeRules Rules => ModeTable.BikeTransport;

    /// <summary>The zero-based level index, read from "SelectedLevelIndexBike" when the flow is created.</summary>
    public int LevelIndexBike
    {
        get => Level;
        set => Level = value;
    }

    GameControllerBike? Controller => GameControllerBike.instance;

    protected override SceneObject? DrivingControls => Controller?.DrivenControls;

    protected override SceneObject? LevelContent => Controller?.LevelObject(Level);

    protected override void Start()
    {
        base.Start();
        siren();
        var level = BikeLevelTable.Of(Level);
        if (level is { SimulatorPreset: true }) VehicleSceneManager.Of(World).BehaviourType = HandlingPreset.Simulator;
        Garage_3?.SetActive(level is { Garage: true });
    }

    /// <summary>The police siren sounds in the police levels.</summary>
    public void siren() => policesiren?.SetActive(BikeLevelTable.Of(Level) is { Siren: true });

    public void TutorailStart() => Tutorial?.SetActive(true);

    protected override void OnPaused() => Controller?.ShowDriveMarker(false);

    protected override void OnResumed() => Controller?.ShowDriveMarker(true);
}
