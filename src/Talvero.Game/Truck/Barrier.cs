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
            GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(true);
            RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 50);
            var ui = UiManager.instance;
            ui?.WriteCoins(ui.coinstxt);
            o.SetActive(false);
            // one delegate for every pick-up: a pick-up frame allocates nothing
            Invoke(_particleOff ??= ParticleOff, 1f);
        }
    }

    Action? _particleOff;

    public void ParticleOff() => GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(false);
}
