using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Shows the level's objective in the banner under the HUD for a few seconds once the player
/// has the wheel: after the level's opening and after the briefing panel, if one is open.
/// </summary>
public sealed class LevelBriefing : Component
{
    public const string BannerName = "ObjectiveBanner";
    public string Objective = "";
    public float Seconds = 6f;
    SceneObject? _banner;

    protected override void Start()
    {
        if (Objective.Length == 0) return;
        _banner = World.FindAny(BannerName);
        if (_banner == null) return;
        StartSequence(ShowWhenDriving());
    }

    static bool Driving()
    {
        var gc = GameController.instance;
        if (gc == null) return true;
        if (gc.CarController is { ActiveInHierarchy: false }) return false;
        if (gc.ObjectiveStatement is ObjectiveStatement { Showing: true }) return false;
        return UiManager.instance?.ObjectivePanel is not { ActiveInHierarchy: true };
    }

    IEnumerator<Wait> ShowWhenDriving()
    {
        if (!Driving()) yield return Wait.Until(Driving);
        var text = _banner!.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Content = Objective;
        _banner.SetActive(true);
        Invoke(Hide, Seconds);
    }

    void Hide() => _banner?.SetActive(false);
}
