using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A plain text notice under the picture notice. When the notice picture cannot be read the
/// first start would otherwise show an empty screen with no way on; after a short wait this
/// one appears, with the same OK, until the picture notice shows or consent is given.
/// </summary>
public sealed class ConsentFallback : Component
{
    /// <summary>Long enough for a picture read from disk; short enough that a player never waits on a blank screen.</summary>
    public const float Delay = 1.5f;

    public SceneObject? Panel;
    /// <summary>The flow it stands in for; the text notice shows only while that flow asks for consent.</summary>
    public AdsConsentFirstController? flow;
    public SceneObject? untickPanel;
    public SceneObject? tickPanel;
    float _waited;

    protected override void Start() => Panel?.SetActive(false);

    protected override void FrameTick()
    {
        if (Panel == null) return;
        _waited += World.Clock.DeltaTime;
        bool pictureShown = (untickPanel?.ActiveSelf ?? false) || (tickPanel?.ActiveSelf ?? false);
        bool asking = flow != null ? flow.NoticeOpen : World.Settings.GetInt(PrefKeys.ConsentAd) == 0;
        bool wanted = _waited >= Delay && !pictureShown && asking;
        if (Panel.ActiveSelf != wanted) Panel.SetActive(wanted);
    }
}
