using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Creates its template at its own place when it starts.</summary>
public sealed class instenciat : Component
{
    public Template? env;

    protected override void Start() => env?.Create(World, Transform.Position, Transform.Rotation);
}

/// <summary>Each time its object is switched on, shows its own image and its first child's four seconds later.</summary>
public sealed class OffObject : Component
{
    public const float Delay = 4f;

    protected override void OnActivated() => Invoke(ShowImages, Delay);

    void ShowImages()
    {
        var own = GetComponent<Image>();
        if (own != null) own.Enabled = true;
        if (Object.ChildCount > 0 && Object.GetChild(0).GetComponent<Image>() is { } child) child.Enabled = true;
    }
}

/// <summary>Each time its object is switched on, hides <see cref="Button"/> three seconds later.</summary>
public sealed class ButtonOff : Component
{
    public const float Delay = 3f;

    static readonly WorldSlot<ButtonOff> _instance = new();

    /// <summary>The one switched on last.</summary>
    public static ButtonOff? Instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    public SceneObject? Button;

    protected override void OnActivated()
    {
        _instance.Value = this;
        // each activation arms its own delay, even while an earlier one is pending
        Invoke(HideButton, Delay);
    }

    void HideButton() => Button?.SetActive(false);
}

/// <summary>Opens the garage door (its animator plays) when the player drives into the trigger.</summary>
public sealed class GarageAnim : Component
{
    public SceneObject? GarageDoor;
    public Animator? GarageDoorAnim;
    public SceneObject? trigger;

    protected override void Start() => GarageDoorAnim = GarageDoor?.GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player" || GarageDoorAnim == null) return;
        GarageDoorAnim.Enabled = true;
    }
}

/// <summary>A frame-time counter in the top-left corner.</summary>
public sealed class FPS : Component
{
    public float deltaTime;
    public int Fontsize = 2;
    public Colour TextColor = Colour.White;

    protected override void FrameTick() => deltaTime += (World.Clock.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnOverlay(Overlay overlay)
    {
        int h = (int)overlay.ScreenHeight;
        overlay.Label(new System.Drawing.RectangleF(0, 0, overlay.ScreenWidth, h * 2 / 30), Text, h * Fontsize / 30, TextColor);
    }

    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, deltaTime > 0f ? 1f / deltaTime : 0f);
}

/// <summary>Writes to the log whether <see cref="N"/> reads the same backwards, with its name.</summary>
public sealed class Palindrome : Component
{
    public int N = 121;
    public string FName = "";

    protected override void Start() => Log.Write($"{FName}: {N} is {(IsPalindrome(N) ? "" : "not ")}a palindrome");

    public new string Name => FName;

    public static bool IsPalindrome(int n)
    {
        if (n < 0 || (n % 10 == 0 && n != 0)) return false;
        int reversed = 0;
        while (n > reversed)
        {
            reversed = reversed * 10 + n % 10;
            n /= 10;
        }
        return n == reversed || n == reversed / 10;
    }
}

/// <summary>A scene marker with no behaviour.</summary>
public sealed class story : Component
{
    public void delayactive() { }
}

/// <summary>A scene marker with no behaviour.</summary>
public sealed class uGUITools : Component
{
}
