using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// On-screen buttons for the vehicle's own keys, two rows of three under the reset and camera
/// buttons: indicator left, hazards, indicator right; headlights, horn (sounds while held), map.
/// Each lights up while what it switches is on. Big enough to hit and to read over the moving scene.
/// </summary>
public sealed class VehicleKeyButtons : Component
{
    public const float Size = 100f, Gap = 12f;
    /// <summary>Text on the word buttons: large, with little padding, so the words are not shrunk away.</summary>
    public const float LabelSize = 30f;

    public Image? Left, Right, Hazards, Lights, Horn, Map;
    Func<bool>? _mapShown;

    /// <summary>Builds the buttons under <paramref name="parent"/> (the reset and camera column), from <paramref name="top"/> down.</summary>
    public static VehicleKeyButtons Build(SceneObject parent, float top, Action? toggleMap = null, Func<bool>? mapShown = null)
    {
        var w = parent.World;
        var holder = UiFactory.Rect(parent, "VehicleKeys", Anchor.TopLeft, new Vector2(0f, top), new Vector2(Size * 3f + Gap * 2f, Size * 2f + Gap)).Object;
        var k = holder.AddComponent<VehicleKeyButtons>();
        k._mapShown = mapShown;
        Image Make(string name, int col, int row, UiIcon icon, string? text, Action? click)
        {
            var pos = new Vector2(col * (Size + Gap), -row * (Size + Gap));
            Button b = text == null
                ? UiFactory.IconButton(holder, name, icon, Anchor.TopLeft, pos, Size, onClick: click)
                : UiFactory.Button(holder, name, text, Anchor.TopLeft, pos, new Vector2(Size, Size), onClick: click);
            var image = b.GetComponent<Image>()!;
            // the slate of the other play buttons, not a plain button's lighter one
            image.Colour = UiStyle.Panel;
            if (b.Object.Find("Label")?.GetComponent<Text>() is { } label)
            {
                label.FontSize = LabelSize;
                label.GetComponent<UiRect>()!.Size = new Vector2(-10f, 0f);
            }
            return image;
        }
        k.Left = Make("IndicateLeftButton", 0, 0, UiIcon.ArrowLeft, null, () => Lamps(w)?.ToggleIndicator(Blinkers.Left));
        k.Right = Make("IndicateRightButton", 2, 0, UiIcon.ArrowRight, null, () => Lamps(w)?.ToggleIndicator(Blinkers.Right));
        k.Hazards = Make("HazardsButton", 1, 0, UiIcon.None, "HAZ", () => Lamps(w)?.ToggleIndicator(Blinkers.Hazards));
        k.Lights = Make("HeadlightsButton", 0, 1, UiIcon.None, "LAMP", () => Lamps(w)?.ToggleHeadlights());
        k.Horn = Make("HornButton", 1, 1, UiIcon.Sound, null, null);
        var horn = k.Horn.GetComponent<Button>()!;
        horn.OnPress += () => Lamps(w)?.HornButton(true);
        horn.OnRelease += () => Lamps(w)?.HornButton(false);
        if (toggleMap != null) k.Map = Make("MapButton", 2, 1, UiIcon.None, "MAP", toggleMap);
        return k;
    }

    /// <summary>The lamps of the vehicle the player drives or rides.</summary>
    public static VehicleLamps? Lamps(World w) => VehicleSceneManager.Of(w).PlayerDrivable?.GetComponent<VehicleLamps>();

    protected override void LateFrameTick()
    {
        var lamps = Lamps(World);
        var ind = lamps?.Indicator ?? Blinkers.Off;
        bool blink = lamps?.BlinkLit ?? false;
        Tint(Left, ind == Blinkers.Left && blink);
        Tint(Right, ind == Blinkers.Right && blink);
        Tint(Hazards, ind == Blinkers.Hazards && blink);
        Tint(Lights, lamps?.HeadlightsOn ?? false);
        Tint(Horn, lamps?.HornSounding ?? false);
        Tint(Map, _mapShown?.Invoke() ?? false);
    }

    static void Tint(Image? button, bool on)
    {
        if (button == null) return;
        var c = on ? UiStyle.Amber : UiStyle.Panel;
        if (button.Colour != c) button.Colour = c;
    }
}
