using Talvero.Engine;

namespace Talvero.Game;

/// <summary>On the player's truck: money pick-ups (+50 coins) and boom gates that open when driven at.</summary>
public sealed class Barrier : Component
{
    public const string BarrierTag = "barrier";
    public const string MoneyTag = "Money";

    // made with the vehicle, not in the frame of the first pick-up
    protected override void OnCreated()
    {
        _shown = ShowPickup;
        _balance = ShowBalance;
        _particleOff = ParticleOff;
    }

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
            // counted and switched off now: no other part of the rig can meet it again
            RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 50);
            o.SetActive(false);
            // the burst shows on the next frame and the new balance on the one after: the contact's frame keeps only what counts
            // (switching the coin off inside the contact's step costs least; off later, its collider leaves the
            // physics world on a frame of its own and costs more). One delegate each for every pick-up.
            Invoke(_shown ??= ShowPickup, 0f);
            Invoke(_particleOff ??= ParticleOff, 1f);
        }
    }

    Action? _shown, _balance, _particleOff;

    void ShowPickup()
    {
        GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(true);
        // the balance on the frame after the burst, which starts its particles and sound
        Invoke(_balance!, 0f);
    }

    void ShowBalance()
    {
        var ui = UiManager.instance;
        ui?.WriteCoins(ui.coinstxt);
    }

    public void ParticleOff() => GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(false);
}
