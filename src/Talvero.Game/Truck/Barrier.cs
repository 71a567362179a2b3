using Talvero.Engine;

namespace Talvero.Game;

/// <summary>On the player's truck: money pick-ups (+50 coins) and boom gates that open when driven at.</summary>
public sealed class Barrier : Component
{
    public const string BarrierTag = "barrier";
    public const string MoneyTag = "Money";

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == BarrierTag)
        {
            var gate = o.GetComponent<Animator>();
            if (gate != null) gate.Enabled = true;
        }
        if (o.Tag == MoneyTag)
        {
            RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 50);
            o.SetActive(false);
            // the burst and the new balance show on the next frame: the contact's frame keeps only what counts
            // (one delegate each for every pick-up: a pick-up frame allocates nothing)
            Invoke(_shown ??= ShowPickup, 0f);
            Invoke(_particleOff ??= ParticleOff, 1f);
        }
    }

    Action? _shown, _particleOff;

    void ShowPickup()
    {
        GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(true);
        var ui = UiManager.instance;
        ui?.WriteCoins(ui.coinstxt);
    }

    public void ParticleOff() => GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(false);
}
