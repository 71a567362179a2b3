using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The opening of level 4: a plane comes down over the city and a wall of fire closes the road;
/// the rig is placed at 20.2 s and the player drives at 24.95 s, with the briefing.
/// </summary>
public sealed class ThirdDemo : Component
{
    public SceneObject? Part1, Part2, Part3;
    public SceneObject? AirPlane;
    public SceneObject? CameraFirst, CameraLast;
    public SceneObject? BlastParticle, BlastParticle2, Firewall;
    public SceneObject? Fadepanel;

    protected override void Start() => StartSequence(Sequence());

    static void Animate(SceneObject? o)
    {
        var a = o?.GetComponent<Animator>();
        if (a != null) a.Enabled = true;
    }

    static void StopEmitting(SceneObject? o) => o?.GetComponent<ParticleEmitter>()?.Stop();

    IEnumerator<Wait> Sequence()
    {
        yield return Wait.Seconds(2f);
        Animate(CameraFirst);
        yield return Wait.Seconds(12f);
        CameraFirst?.SetActive(false);
        CameraLast?.SetActive(true);
        yield return Wait.Seconds(1.3f);
        var engine = AirPlane?.GetComponent<AudioSource>();
        if (engine != null) engine.Enabled = false;
        BlastParticle?.SetActive(true);
        Animate(CameraLast);
        yield return Wait.Seconds(1.45f);
        BlastParticle2?.SetActive(true);
        Firewall?.SetActive(true);
        yield return Wait.Seconds(3.45f);
        // the explosion is over: the blasts let their last sparks die out and the fire wall burns on
        // (left going, they were 1,400 big additive sparks all through the level)
        StopEmitting(BlastParticle);
        StopEmitting(BlastParticle2);
        GameController.instance?.Mission_4();
        Part2?.SetActive(true);
        Part1?.SetActive(false);
        yield return Wait.Seconds(3.45f);
        Fadepanel?.SetActive(true);
        yield return Wait.Seconds(1.3f);
        Part2?.SetActive(false);
        Part3?.SetActive(true);
        Fadepanel?.SetActive(false);
        CutSceneHandOver.DrivingOn();
    }
}
