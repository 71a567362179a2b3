/*
 * Holds shared colours and sizes as fixed values, plus two lookups that turn a ButtonStyle into a
 * background and a foreground colour. Sizes are in reference pixels, which the UI layout
 * multiplies by one window scale: at 1280x720 against a 1920x1080 reference, a 120-high button
 * comes out 80 pixels high.
 */
namespace Talvero.Engine;

/// <summary>The house look: palette, text sizes and control sizes in reference pixels.</summary>
public static class UiStyle
{
    /// <summary>
    /// Same hex as Dark, but at alpha 0.9; a change to one does not carry to the other.
    /// </summary>
    public static readonly Colour Panel = new Colour("#1f2933").WithAlpha(0.9f);
    public static readonly Colour PanelLight = new("#323f4b");
    public static readonly Colour Amber = new("#f5a623");
    public static readonly Colour Green = new("#3ccf5a");
    public static readonly Colour Red = new("#e5484d");
    public static readonly Colour Secondary = new("#3e4c59");
    public static readonly Colour Track = new("#52606d");
    public static readonly Colour Muted = new("#9aa5b1");
    public static readonly Colour Dark = new("#1f2933");
    public static readonly Colour White = Colour.White;
    public static readonly Colour Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Colour Gold = new("#ffd166");

    /// <summary>
    /// Constants are compiled into the assemblies that use them, so those need rebuilding after a
    /// change here.
    /// </summary>
    public const float TitleSize = 72f;
    public const float HeadingSize = 52f;
    public const float BodySize = 36f;
    public const float SmallSize = 32f;
    public const float ButtonTextSize = 42f;
    public const float HudNumberSize = 64f;

    public const float PanelRadius = 28f;
    public const float ButtonRadius = 20f;
    public const float PanelPadding = 48f;

    public static readonly System.Numerics.Vector2 PrimaryButtonSize = new(380f, 120f);
    public static readonly System.Numerics.Vector2 SecondaryButtonSize = new(300f, 104f);
    public const float IconButtonSize = 140f;

    /// <summary>
    /// Secondary and any undefined value take the last arm, so no style throws.
    /// </summary>
    public static Colour Background(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Amber,
        ButtonStyle.Success => Green,
        ButtonStyle.Danger => Red,
        ButtonStyle.Clear => Colour.Clear,
        _ => Secondary,
    };

    /// <summary>
    /// Clear also gets White, although it has no background of its own.
    /// </summary>
    public static Colour Foreground(ButtonStyle style) => style == ButtonStyle.Primary ? Dark : White;
}

/// <summary>Button looks: Primary is the one bright, large action on a panel.</summary>
public enum ButtonStyle
{
    /// <summary>
    /// Being first makes this value zero, so an unset ButtonStyle field means Secondary.
    /// </summary>
    Secondary,
    Primary,
    Success,
    Danger,
    /// <summary>No background: an icon or label alone.</summary>
    Clear,
}
