using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A loading plank on the way: driving onto it slides the plank out and holds the truck still for
/// a second while it settles. Driving off never pulls the plank back in; the plank's trigger goes.
/// </summary>
public sealed class truckanimation : Component
{
    public const string PlayerTag = "Player";
    public const string SlideFlag = "slide";
    public const float HoldSeconds = 1f, LeaveSeconds = 2f;

    public SceneObject? player;
    public SceneObject? truckplank;
    public Animator? truckpark;

    protected override void Start() => truckpark = truckplank?.GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != PlayerTag) return;
        truckpark?.SetBool(SlideFlag, true);
        var body = player?.GetComponent<Body>();
        if (body != null) body.IsKinematic = true;
        Invoke(Release, HoldSeconds);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Object.Tag != PlayerTag) return;
        truckpark?.SetBool(SlideFlag, true);
        Invoke(Off, LeaveSeconds);
    }

    public void Release()
    {
        var body = player?.GetComponent<Body>();
        if (body != null) body.IsKinematic = false;
        Object.SetActive(false);
    }

    void Off() => Object.SetActive(false);
}
