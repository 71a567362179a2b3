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
            // counted now, and once: from here it is no longer money to any part of the rig
            o.Tag = TakenTag;
            RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 50);
            // the coin goes on the next frame and the burst and new balance show on the one after: the
            // contact's frame keeps only what counts (one delegate each for every pick-up: nothing allocated)
            _taken.Add(o);
            Invoke(_takeOff ??= TakeOff, 0f);
            Invoke(_particleOff ??= ParticleOff, 1f);
        }
    }

    /// <summary>What a coin is tagged once taken, until it is switched off.</summary>
    public const string TakenTag = "MoneyTaken";

    readonly List<SceneObject> _taken = new();
    Action? _takeOff, _shown, _particleOff;

    void TakeOff()
    {
        for (int i = 0; i < _taken.Count; i++)
        {
            var coin = _taken[i];
            if (coin.IsDestroyed) continue;
            coin.SetActive(false);
            // money again, should the level bring it back
            coin.Tag = MoneyTag;
        }
        _taken.Clear();
        Invoke(_shown ??= ShowPickup, 0f);
    }

    void ShowPickup()
    {
        GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(true);
        var ui = UiManager.instance;
        ui?.WriteCoins(ui.coinstxt);
    }

    public void ParticleOff() => GameController.instance?.ChildOfPlayerCamera(4)?.SetActive(false);
}
