using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>Which indicators blink.</summary>
public enum Blinkers { Off, Left, Right, Hazards }

/// <summary>
/// The player's horn, headlights and indicators, from the keys and the on-screen buttons. Headlights
/// follow the sky (on in the dark) until the player switches them; indicators blink with a tick on
/// and a tock off. A vehicle that is not the player's keeps its lamps dark and its horn quiet.
/// </summary>
public sealed class VehicleLamps : Component
{
    /// <summary>Seconds of one blink, lit and dark (80 a minute).</summary>
    public const float BlinkPeriod = 0.75f;
    /// <summary>Below this sun strength the sky counts as dark (night, heavy rain).</summary>
    public const float DarkBelow = 0.7f;
    /// <summary>A tap on the horn button still sounds this long.</summary>
    public const float ShortestHorn = 0.25f;

    public readonly List<SceneObject> HeadLamps = new();
    public readonly List<SceneObject> LeftIndicators = new();
    public readonly List<SceneObject> RightIndicators = new();
    /// <summary>The light thrown on the road ahead (a spot light), on with the headlights.</summary>
    public SceneObject? Beam;
    public AudioSource? Horn;
    public AudioSource? Tick;
    public AudioSource? Tock;

    DrivableVehicle? _vehicle;
    bool? _chosen;
    bool _headlights, _blinkLit, _hornButton, _hornWanted;
    float _blinkTime, _hornLeft;
    bool _shown = true;

    public bool HeadlightsOn => _headlights;
    public Blinkers Indicator { get; private set; }
    /// <summary>Whether the blinking lamps are lit at this moment.</summary>
    public bool BlinkLit => _blinkLit;
    public bool HornSounding => _hornWanted;

    /// <summary>A sky in which headlights come on by themselves.</summary>
    public static bool IsDark(Sky sky) => sky.SunIntensity < DarkBelow;

    protected override void OnCreated()
    {
        _vehicle = GetComponent<DrivableVehicle>();
        Show(false, false, false);
    }

    /// <summary>Switches the headlights; from then on the player's choice holds, whatever the sky.</summary>
    public void ToggleHeadlights() => _chosen = !_headlights;

    public void SetHeadlights(bool on) => _chosen = on;

    /// <summary>Turns one indicator (or the hazards) on; asking again for the same turns it off.</summary>
    public void ToggleIndicator(Blinkers which)
    {
        Indicator = Indicator == which ? Blinkers.Off : which;
        // a new blink starts lit at once, as a real one does
        _blinkTime = 0f;
        _blinkLit = false;
    }

    /// <summary>The on-screen horn button: sounds while held.</summary>
    public void HornButton(bool down)
    {
        _hornButton = down;
        if (down) _hornLeft = ShortestHorn;
    }

    bool Driven => _vehicle is { Destroyed: false } v && v.IsPlayerDriven;

    protected override void LateFrameTick()
    {
        if (!Driven)
        {
            if (_shown) Show(false, false, false);
            SoundHorn(false);
            return;
        }
        var clock = World.Clock;
        bool paused = clock.TimeScale <= 0f;
        var manager = VehicleSceneManager.Of(World);
        // paused, or in a cut-scene: the horn button held on the hidden controls goes quiet too
        if (!paused && manager.DrivingInHand)
        {
            var input = manager.PlayerInput;
            if (input.HeadlightsPressed) ToggleHeadlights();
            if (input.IndicateLeftPressed) ToggleIndicator(Blinkers.Left);
            if (input.IndicateRightPressed) ToggleIndicator(Blinkers.Right);
            if (input.HazardsPressed) ToggleIndicator(Blinkers.Hazards);
            _hornLeft -= clock.DeltaTime;
            SoundHorn(input.HornHeld || _hornButton || _hornLeft > 0f);
        }
        else SoundHorn(false);

        _headlights = _chosen ?? IsDark(World.Sky);
        bool lit = false;
        if (Indicator != Blinkers.Off)
        {
            bool wasLit = _blinkLit;
            lit = _blinkTime % BlinkPeriod < BlinkPeriod * 0.5f;
            if (!paused) _blinkTime += clock.DeltaTime;
            if (lit != wasLit) (lit ? Tick : Tock)?.Play();
        }
        _blinkLit = lit;
        Show(_headlights, lit && Indicator is Blinkers.Left or Blinkers.Hazards, lit && Indicator is Blinkers.Right or Blinkers.Hazards);
    }

    bool _headShown = true, _leftShown = true, _rightShown = true;

    void Show(bool head, bool left, bool right)
    {
        _shown = head || left || right;
        if (head != _headShown)
        {
            for (int i = 0; i < HeadLamps.Count; i++) HeadLamps[i].SetActive(head);
            Beam?.SetActive(head);
        }
        if (left != _leftShown)
            for (int i = 0; i < LeftIndicators.Count; i++) LeftIndicators[i].SetActive(left);
        if (right != _rightShown)
            for (int i = 0; i < RightIndicators.Count; i++) RightIndicators[i].SetActive(right);
        _headShown = head;
        _leftShown = left;
        _rightShown = right;
    }

    void SoundHorn(bool on)
    {
        if (on == _hornWanted) return;
        _hornWanted = on;
        if (Horn == null) return;
        if (on) Horn.Play();
        else Horn.Stop();
    }
}
