using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The crash counter on a parking mode's vehicle. Every hit on an obstacle ("Hurdles" bodies, "barrier"
/// volumes) costs one of three stars and makes the obstacle blink; the fourth hit wrecks the
/// level and the fail panel follows three seconds later. Only a running level counts hits.
/// </summary>
public abstract class CrashCounter : Component
{
    public const string HurdlesTag = "Hurdles";
    public const string BarrierTag = "barrier";
    public const int Stars = 3;
    public const float FailDelay = 3f, BarrierPause = 3f, HitEffectSeconds = 1.5f, BlinkHalf = 0.5f;
    /// <summary>An obstacle blinks for this long after its last hit, then shows its own paint again.</summary>
    public const float BlinkSeconds = 3f;
    /// <summary>A scrape that touches the same obstacle again this soon is the same hit.</summary>
    public const float SameHitSeconds = 1f;

    /// <summary>The screen flow whose level the hits decide.</summary>
    protected abstract ScreenFlow? Flow { get; }

    /// <summary>Puts this counter in its type's instance slot.</summary>
    protected abstract void Register();

    public List<Material> override_material = new();
    public List<SceneObject?> image_stars = new();
    public int starscount;
    public SceneObject? barrier;
    public SceneObject? hurdles;
    public List<Material?> orignal_material = new();
    public SceneObject? hit_effects;
    public SceneObject? fail_effects;
    /// <summary>The knock; the car carries other sounds too (engine, sensors), so the scene names this one.</summary>
    public AudioSource? HitSound;

    /// <summary>The fourth hit has been taken; later hits change nothing.</summary>
    public bool Wrecked { get; private set; }

    sealed class Blink
    {
        public readonly List<(MeshRenderer Renderer, Material? Own)> Parts = new();
        public float Until;
        public float LastHit;
        public bool Warning;
    }

    readonly Dictionary<SceneObject, Blink> _blinking = new();

    protected override void OnCreated() => Register();

    protected override void OnCollision(Collision collision)
    {
        if (collision.OtherTag != HurdlesTag) return;
        Hit(collision.OtherObject, isBarrier: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != BarrierTag) return;
        Hit(other.Object, isBarrier: true);
    }

    void Hit(SceneObject struck, bool isBarrier)
    {
        if (Wrecked) return;
        // a parked, won or lost level is decided: a knock now costs nothing
        var ui = Flow;
        if (ui != null && !ui.IsRunning) return;
        float now = (float)World.Clock.Time;
        if (_blinking.TryGetValue(struck, out var known) && now - known.LastHit < SameHitSeconds) return;

        (HitSound ?? GetComponent<AudioSource>())?.Play();
        hurdles = struck;
        StartBlink(struck, now);
        World.Device.Vibrate();
        hit_effects?.SetActive(true);
        if (isBarrier)
        {
            var anim = struck.GetComponent<Animator>();
            if (anim != null)
            {
                barrier = struck;
                anim.Enabled = false;
                Invoke(_wait ??= wait, BarrierPause);
            }
            World.Device.Vibrate();
        }
        if (starscount >= Stars)
        {
            Wrecked = true;
            if (Object.ChildCount > ParkingModeController.GoalHintChild) Object.GetChild(ParkingModeController.GoalHintChild).SetActive(false);
            hit_effects?.SetActive(false);
            fail_effects?.SetActive(true);
            // no more control now; frozen on the next frame, away from the knock's own
            if (Flow is { } flow) flow.FreezeLater(Object);
            else GoalEnding.Freeze(Object);
            Invoke(_failure ??= failure, FailDelay);
        }
        else stars(starscount);
        starscount++;
        Invoke(_hitOff ??= hiteffectsfalse, HitEffectSeconds);
    }

    /// <summary>Hides the star icons 0 to <paramref name="i"/>.</summary>
    public void stars(int i)
    {
        for (int k = 0; k <= i && k < image_stars.Count; k++) image_stars[k]?.SetActive(false);
    }

    /// <summary>The struck animated barrier moves again.</summary>
    public void wait()
    {
        var anim = barrier?.GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
    }

    public void failure()
    {
        fail_effects?.SetActive(false);
        Flow?.OnFail();
    }

    public void hiteffectsfalse() => hit_effects?.SetActive(false);

    // ---- the blinking of struck obstacles --------------------------------------------

    // made once: a knock, and every half blink after it, allocates nothing
    Action? _wait, _failure, _hitOff, _swapOff, _swapOn;
    Action SwapOff => _swapOff ??= swap_material;
    Action SwapOn => _swapOn ??= swap_material2;
    readonly List<SceneObject> _done = new();

    void StartBlink(SceneObject struck, float now)
    {
        if (!_blinking.TryGetValue(struck, out var blink))
        {
            // the obstacle's own paint is taken once, before any warning colour is on it
            blink = new Blink();
            foreach (var r in struck.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) blink.Parts.Add((r, r.SharedMaterial));
            _blinking[struck] = blink;
        }
        orignal_material.Clear();
        foreach (var part in blink.Parts) orignal_material.Add(part.Own);
        blink.LastHit = now;
        blink.Until = now + BlinkSeconds;
        Show(blink, warning: true);
        if (!IsInvoking(SwapOff) && !IsInvoking(SwapOn)) Invoke(SwapOff, BlinkHalf);
    }

    /// <summary>Half a blink: every blinking obstacle shows its own paint; those done blinking stay so.</summary>
    public void swap_material()
    {
        float now = (float)World.Clock.Time;
        _done.Clear();
        foreach (var (o, blink) in _blinking)
        {
            Show(blink, warning: false);
            if (now >= blink.Until || o.IsDestroyed) _done.Add(o);
        }
        foreach (var o in _done) _blinking.Remove(o);
        _done.Clear();
        if (_blinking.Count > 0) Invoke(SwapOn, BlinkHalf);
    }

    /// <summary>The other half: the warning paint on every obstacle still blinking.</summary>
    public void swap_material2()
    {
        foreach (var blink in _blinking.Values) Show(blink, warning: true);
        if (_blinking.Count > 0) Invoke(SwapOff, BlinkHalf);
    }

    /// <summary>True while the obstacle shows the warning paint.</summary>
    public bool ShowsWarning(SceneObject obstacle) => _blinking.TryGetValue(obstacle, out var b) && b.Warning;

    void Show(Blink blink, bool warning)
    {
        blink.Warning = warning;
        for (int i = 0; i < blink.Parts.Count; i++)
        {
            var (r, own) = blink.Parts[i];
            if (r.Destroyed) continue;
            r.SharedMaterial = warning && override_material.Count > 0 ? override_material[i % override_material.Count] : own;
        }
    }
}

/// <summary>A crash counter with its own instance slot, which reads empty once its scene is gone.</summary>
public abstract class CrashCounter<TSelf> : CrashCounter where TSelf : CrashCounter<TSelf>
{
    static readonly WorldSlot<TSelf> _instance = new();

    public static TSelf? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    protected override void Register() => _instance.Value = (TSelf)this;
}

/// <summary>The crash counter on the car of the car parking mode.</summary>
public sealed class Fail : CrashCounter<Fail>
{
    protected override ScreenFlow? Flow => UiManagerParking.instance;
}
