using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The backing-up level played on keys alone, as a person at a keyboard plays it.</summary>
public class KeyboardBackingTests
{
    const int Depot = 22;

    /// <summary>
    /// A quick player and a slower one (a choice of keys every so often, acting on what they saw so long ago), in the
    /// level's own rig and in the showroom's first and last.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.25f, -1)]
    [InlineData(0.2f, 0.35f, -1)]
    [InlineData(0.15f, 0.25f, 0)]   // the first tractor and tanker of the showroom
    [InlineData(0.2f, 0.35f, LevelTemplateBuilder.OwnedModels - 1)]   // and the last
    public void The_depot_level_is_finished_on_keys_within_its_limit(float decisionSeconds, float reactionSeconds, int model)
    {
        using var host = LevelPlay.Start(Depot, s =>
        {
            if (model < 0) return;
            s.SetInt(PrefKeys.CurrentVehicle, model);
            s.SetInt(PrefKeys.CurrentTanker, model);
        });
        var def = LevelPlay.Definition(Depot);
        float limit = MissionScene.Durations[Depot % 10];
        var timer = host.World.FindComponent<TimeController>()!;
        Assert.True(LevelPlay.PlayOpening(host));
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        var driver = new KeyDriver(host, v, LevelAutopilot.RouteOf(def, v.Spec)) 
        {
            LinedUp = () => LevelPlay.Bay().State >= BayFitState.Moving,
            DecisionSeconds = decisionSeconds,
            ReactionSeconds = reactionSeconds,
        };
        float worstFold = 0f;
        bool done = host.RunUntil(() =>
        {
            driver.Frame();
            if (v.Gear == Gear.Reverse) worstFold = MathF.Max(worstFold, MathF.Abs(v.Trailer!.HitchAngle));
            return LevelPlay.Complete(host) || MissionRig.Shown(host.World, "FailPannel");
        }, limit + 5);
        float taken = limit - timer.timeToCompleteLevel;
        Console.WriteLine($"{def.Name} on keys (model {model}, a choice every {decisionSeconds} s, {reactionSeconds} s late): {taken:0} s of {limit} s, {driver.Presses} key changes, {driver.Retries} tries again, trailer folded at most {worstFold:0} deg backing");
        Assert.True(done && LevelPlay.Complete(host), $"not complete: rig at {v.Transform.Position}, fold {v.Trailer!.HitchAngle:0}, {driver}, time left {timer.timeToCompleteLevel:0}");
        Assert.True(worstFold < v.Spec.JackKnifeDeg - 15f, $"folded to {worstFold:0}");
        // the complete panel shows only once the bay's judge has the rig inside, lined up and stopped
        Assert.True(taken < limit - 30f, $"{taken:0} s leaves a person little slack");
    }
}
