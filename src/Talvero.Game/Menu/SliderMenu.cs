using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A level list: from the stored mode's unlocked-level count it opens levels 0 to U, marks the
/// newest one and puts the watch-video button on the first locked level.
/// </summary>
public sealed class SliderMenu : Component
{
    public const float SlideDelay = 8f;
    public const float SlideLength = 3.5f;

    static readonly WorldSlot<SliderMenu> _ins = new();

    /// <summary>The live level list (the one shown last).</summary>
    public static SliderMenu? ins
    {
        get => LiveSlot.Of(_ins.Value);
        set => _ins.Value = value;
    }

    public List<SceneObject> Slides = new();
    public List<SceneObject> Slide_Locks = new();
    public SceneObject? SlidesContent;
    public Template? Watch_Level;
    public SceneObject? clone;

    /// <summary>Per mode: unlocked-level key, highest count kept, whether every lock is reset first.</summary>
    static (string Key, int Ceiling, bool Relock) Row(int mode) => mode switch
    {
        1 => (PrefKeys.UnlockedLevels, 119, false),
        2 => (PrefKeys.UnlockedLevelsBike, 39, true),
        3 => (PrefKeys.UnlockedLevelsParking, 49, true),
        _ => (PrefKeys.UnlockedLevelsBikeParking, 49, true),
    };

    protected override void OnCreated() => ins = this;

    protected override void OnActivated()
    {
        // several lists share the menu: the one on screen is the one rewards refresh
        ins = this;
        Check_Levels_Status();
        Invoke(SlideAnimate, SlideDelay);
    }

    protected override void OnDeactivated()
    {
        if (clone != null && !clone.IsDestroyed) clone.Destroy();
        clone = null;
    }

    public void Check_Levels_Status()
    {
        World.Device.SleepTimeoutNeverSleep = true;
        int mode = World.Settings.GetInt(PrefKeys.ModeSelect);
        if (mode < 1 || mode > 4) return;
        var (key, ceiling, relock) = Row(mode);

        if (relock)
            foreach (var l in Slide_Locks) l?.SetActive(true);

        int u = World.Settings.GetInt(key);
        if (u > ceiling)
        {
            World.Settings.SetInt(key, ceiling);
            u = ceiling;
        }

        // counts beyond the list's last entry open what the list has and skip the rest
        for (int i = 0; i <= u && i < Slide_Locks.Count; i++) Slide_Locks[i]?.SetActive(false);
        for (int j = 0; j <= u && j < Slides.Count; j++) Marker(j)?.SetActive(j == u);

        if (mode == 1)
        {
            if (u >= 41) Marker(39)?.SetActive(true);
            if (u >= 81) Marker(79)?.SetActive(true);
        }
        else if (mode == 2 && u >= 21) Marker(19)?.SetActive(true);

        PlaceWatchButton(u + 1);
    }

    SceneObject? Marker(int entry)
    {
        if (entry < 0 || entry >= Slides.Count) return null;
        var slide = Slides[entry];
        return slide != null && slide.ChildCount > 0 ? slide.GetChild(0) : null;
    }

    void PlaceWatchButton(int entry)
    {
        // every level of the list open: there is no lock to carry the button
        if (Watch_Level == null || entry < 0 || entry >= Slide_Locks.Count || Slide_Locks[entry] == null) return;
        var cover = Slide_Locks[entry];
        var copy = Watch_Level.Create(World, cover.Transform.Position, cover.Transform.Rotation, cover);
        copy.Transform.LocalScale = Vector3.One;
        clone = copy;
    }

    public void SlideAnimate()
    {
        var animator = SlidesContent?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        Invoke(SlideOff, SlideLength);
    }

    public void SlideOff()
    {
        var animator = SlidesContent?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        CancelInvoke();
    }
}
