using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The mode-selection panel: stores the chosen mode, shows which locked modes have been
/// unlocked, shows the congratulation panel after an unlock and moves the highlight to the
/// mode the player should try next.
/// </summary>
public sealed class modeselction : Component
{
    public const float AnimationDelay = 7.9f;
    public const float AnimationLength = 3.5f;
    public const float CongratulationTime = 2f;

    static readonly WorldSlot<modeselction> _ins = new();

    public static modeselction? ins
    {
        get => LiveSlot.Of(_ins.Value);
        set => _ins.Value = value;
    }

    public SceneObject? flare1, falre2, flare3, flare4, flare5, flare6, flare7;
    public SceneObject? Txt_mode5, Txt_mode6, Txt_mode7;
    public SceneObject? M2, M3, M4;
    public SceneObject? CongratulationPanel;
    public Text? M2Counter, M3Counter, M4Couter;
    public int Counter2, Counter3, Counter4;

    protected override void OnCreated() => ins = this;

    protected override void Start()
    {
        Invoke(Animation, AnimationDelay);
        ModeUpdate();
        ApplyHighlights();
    }

    public void mode_select(int mode)
    {
        World.Settings.SetInt(PrefKeys.ModeSelect, mode);
        if (MediationSeam.Online(World) && MenuAnalytics.Sender != null)
            MenuAnalytics.Report("Selected_Mode_" + MenuAnalytics.Number(mode));
    }

    public void ModeUpdate()
    {
        var s = World.Settings;
        int m2 = s.GetInt(PrefKeys.M2), m3 = s.GetInt(PrefKeys.M3), m4 = s.GetInt(PrefKeys.M4);
        if (m2 > 0) M2?.SetActive(false);
        if (m3 > 0) M3?.SetActive(false);
        if (m4 > 0) M4?.SetActive(false);
        if (M2Counter != null) M2Counter.Content = MenuAnalytics.Number(Counter2 - m2);
        if (M3Counter != null) M3Counter.Content = MenuAnalytics.Number(Counter3 - m3);
        if (M4Couter != null) M4Couter.Content = MenuAnalytics.Number(Counter4 - m4);
        Invoke(CongratulationOff, CongratulationTime);
    }

    /// <summary>Later rules override earlier ones; with none holding the scene's own state stays.</summary>
    void ApplyHighlights()
    {
        var s = World.Settings;
        int t = s.GetInt(PrefKeys.UnlockedLevels);
        int b = s.GetInt(PrefKeys.UnlockedLevelsBike);
        int p = s.GetInt(PrefKeys.UnlockedLevelsParking);
        int q = s.GetInt(PrefKeys.UnlockedLevelsBikeParking);
        if (t >= 35)
        {
            Hide(flare1, Txt_mode5);
            falre2?.SetActive(true);
        }
        if (t >= 35 && b >= 20)
        {
            Hide(flare1, falre2, Txt_mode5, Txt_mode6);
            flare3?.SetActive(true);
        }
        if (t >= 35 && b >= 20 && p >= 50)
        {
            Hide(flare1, falre2, flare3, Txt_mode5, Txt_mode6);
            flare4?.SetActive(true);
        }
        if (t >= 35 && b >= 20 && p >= 50 && q >= 50)
        {
            Hide(flare1, falre2, flare3, flare4, Txt_mode5, Txt_mode6);
            flare5?.SetActive(true);
        }
        if (t >= 70)
        {
            Hide(flare1, falre2, flare3, flare4, flare5, Txt_mode5, Txt_mode6, Txt_mode7);
            flare6?.SetActive(true);
        }
        if (b >= 40)
        {
            Hide(flare1, falre2, flare3, flare4, flare5, flare6, Txt_mode5, Txt_mode6, Txt_mode7);
            flare7?.SetActive(true);
        }
    }

    static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    public void Animation()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        Invoke(OffAnimation, AnimationLength);
    }

    public void OffAnimation()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        // only the animation's own calls: a pending CongratulationOff cancelled here left the panel over the cards for good
        CancelInvoke(Animation);
    }

    bool _congratulationCovered;

    /// <summary>Hides the congratulation panel; while a full-screen ad covers it, not until it has shown for its time after the ad.</summary>
    public void CongratulationOff()
    {
        if (World.FindComponent<AdViews>()?.FullScreen is { ActiveInHierarchy: true } && CongratulationPanel is { ActiveSelf: true })
        {
            _congratulationCovered = true;
            // one waiting call at a time: the start and each unlock schedule one
            CancelInvoke(CongratulationOff);
            Invoke(CongratulationOff, 0.25f);
            return;
        }
        if (_congratulationCovered)
        {
            _congratulationCovered = false;
            CancelInvoke(CongratulationOff);
            Invoke(CongratulationOff, CongratulationTime);
            return;
        }
        CongratulationPanel?.SetActive(false);
    }
}
