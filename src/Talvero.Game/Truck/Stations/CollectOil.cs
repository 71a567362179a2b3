using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A tanker under the loading pipe: it rolls in under the pipe, waits for the fill button (or
/// starts by itself after 5 seconds), lowers the pipe, opens its cap, fills the gauge over 20
/// seconds with oil running, closes up and ends the level with success.
/// </summary>
public sealed class CollectOil : Component
{
    static readonly WorldSlot<CollectOil> _instance = new();
    /// <summary>The pipe station of the loaded level; empty once its scene is gone.</summary>
    public static CollectOil? instance { get => LiveSlot.Of(_instance.Value); set => _instance.Value = value; }

    public const float AutoStartSeconds = 5f;
    public const float PipeSeconds = 3f, CapSeconds = 1.5f, FillSeconds = 20f, CloseDelay = 3f, SuccessDelay = 3f;

    /// <summary>Local Z the vehicle rolls to at start, over <see cref="t"/> seconds.</summary>
    public float final_zPos;
    public float t = 1f;
    public SceneObject? cap;
    /// <summary>Local rotation (degrees) of the open cap.</summary>
    public Vector3 capRot;
    public SceneObject? oilParticles;
    public SceneObject? fillingPipe;
    public bool ClickBtn;

    static UiManager? Ui => UiManager.instance;
    Slider? Gauge => StationSteps.Gauge(Ui?.fuelSlider);

    protected override void Start()
    {
        _instance.Value = this;
        // the roll-in is scripted: the vehicle is held by the script, not driven
        GoalEnding.Freeze(Object);
        GoalEnding.Controls(false);
        var tr = Object.Transform;
        var to = tr.LocalPosition;
        to.Z = final_zPos;
        World.Tweens.MoveLocal(tr, to, t).OnComplete(Arrived);
    }

    void Arrived()
    {
        GoalEnding.Freeze(Object);
        StationSteps.Show(Ui?.fillbtn2, true);
        Invoke(CheckBtnPressed, AutoStartSeconds);
    }

    public void CheckBtnPressed()
    {
        if (!ClickBtn) Fill();
    }

    public void Fill()
    {
        if (ClickBtn) return;
        ClickBtn = true;
        StationSteps.Show(Ui?.fillbtn2, false);
        StationSteps.ScaleY(World, fillingPipe, 1f, PipeSeconds, () =>
            StationSteps.RotateLocal(World, cap, capRot, CapSeconds, () =>
            {
                StationSteps.Show(oilParticles, true);
                StationSteps.Fill(World, Gauge, FillSeconds, () =>
                {
                    var emitter = oilParticles?.GetComponent<ParticleEmitter>();
                    if (emitter != null) emitter.Emitting = false;
                    Invoke(CapClose, CloseDelay);
                });
            }));
    }

    public void CapClose()
    {
        StationSteps.Close(Gauge);
        StationSteps.RotateLocal(World, cap, Vector3.Zero, CapSeconds, () =>
        {
            GoalEnding.CoinBurst(true);
            Invoke(Success, SuccessDelay);
        });
    }

    public void Success() => GoalEnding.Succeed();

    protected override void OnDeactivated() => CancelInvoke();
}
