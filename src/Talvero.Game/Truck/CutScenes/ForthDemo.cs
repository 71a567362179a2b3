using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The opening of level 5: a farmer walks to his stalled generator, smoke rises from it; the rig
/// is placed and driven at 12.1 s, with the briefing.
/// </summary>
public sealed class ForthDemo : Component
{
    public SceneObject? Part1, Part2, Part3;
    public SceneObject? Fade;
    public SceneObject? SmokeParticles;
    public SceneObject? FarmMen;

    protected override void Start() => StartSequence(Sequence());

    IEnumerator<Wait> Sequence()
    {
        var farmer = FarmMen?.GetComponent<Animator>();
        farmer?.Play("Walk");
        yield return Wait.Seconds(2.6f);
        farmer?.Play("Idle");
        Fade?.SetActive(true);
        yield return Wait.Seconds(1f);
        Fade?.SetActive(false);
        Part1?.SetActive(false);
        Part2?.SetActive(true);
        yield return Wait.Seconds(6f);
        SmokeParticles?.SetActive(true);
        yield return Wait.Seconds(1f);
        Part2?.SetActive(false);
        Part3?.SetActive(true);
        Fade?.SetActive(true);
        yield return Wait.Seconds(1.5f);
        GameController.instance?.Mission_5();
        CutSceneHandOver.DrivingOn();
    }
}
