using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A short message over the screen when an ad-backed offer cannot be served, so a tap on a
/// video button is always answered; an address that no browser could open is told the same way,
/// with another icon. One per scene, made on first use.
/// </summary>
public sealed class AdNotice : Component
{
    public const string NoVideo = "No video available right now. Try again later.";
    public const float ShowTime = 2.5f;

    public Text? Label;
    public Image? IconImage;
    public SceneObject? Box;
    float _left;

    /// <summary>The text on screen now, or null when none is.</summary>
    public static string? Showing(World world)
    {
        var n = world.FindComponent<AdNotice>();
        return n?.Box is { ActiveSelf: true } ? n.Label?.Content : null;
    }

    public static void Show(World world, string text, UiIcon icon = UiIcon.Video, float seconds = ShowTime)
    {
        var n = world.FindComponent<AdNotice>(includeInactive: true) ?? Build(world);
        if (n.IconImage != null) n.IconImage.Icon = icon;
        n.Say(text, seconds);
    }

    static AdNotice Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "AdNoticeCanvas", AdViews.SortOrder - 1);
        var n = canvas.AddComponent<AdNotice>();
        // opaque, along the bottom under a centred dialog (the tallest, the first-run notice, is 800 high), so it covers no
        // title or button of the panel it answers; an amber rim sets it apart from the slate panels
        var box = UiFactory.Image(canvas, "AdNotice", Anchor.Bottom, new Vector2(0f, 12f), new Vector2(1108f, 128f), UiStyle.Amber, 34f);
        box.RaycastTarget = false;
        var inner = UiFactory.Image(box.Object, "Inner", Anchor.Center, Vector2.Zero, new Vector2(1100f, 120f), UiStyle.Dark, 30f);
        inner.RaycastTarget = false;
        n.IconImage = UiFactory.Icon(inner.Object, "Video", UiIcon.Video, Anchor.Left, new Vector2(30f, 0f), 64f, UiStyle.Amber);
        n.Label = UiFactory.Label(inner.Object, "Text", "", Anchor.Left, new Vector2(120f, 0f), new Vector2(950f, 100f),
            UiStyle.BodySize, TextAlignment.Left, UiStyle.White, bold: true);
        n.Label.Wrap = false;
        n.Label.ShrinkToFit = true;
        n.Box = box.Object;
        box.Object.SetActive(false);
        return n;
    }

    public void Say(string text, float seconds = ShowTime)
    {
        if (Label != null) Label.Content = text;
        Box?.SetActive(true);
        _left = seconds;
    }

    protected override void FrameTick()
    {
        if (_left <= 0f) return;
        _left -= World.Clock.UnscaledDeltaTime;
        if (_left <= 0f) Box?.SetActive(false);
    }
}
