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
    public SceneObject? untickPanel;
    public SceneObject? tickPanel;
    float _waited;

    protected override void Start() => Panel?.SetActive(false);

    protected override void FrameTick()
    {
        if (Panel == null) return;
        _waited += World.Clock.DeltaTime;
        bool pictureShown = (untickPanel?.ActiveSelf ?? false) || (tickPanel?.ActiveSelf ?? false);
        bool wanted = _waited >= Delay && !pictureShown && World.Settings.GetInt(PrefKeys.ConsentAd) == 0;
        if (Panel.ActiveSelf != wanted) Panel.SetActive(wanted);
    }
}
