using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The one countdown algorithm of every mode: the level's limit comes from ten durations by
/// level index modulo 10; the time shows as minutes and seconds every frame; running out shows
/// the time-up banner once and hands over to the flow's time-up.
/// </summary>
public abstract class Countdown : Component
{
    public const string TimeUpMessage = "Time's Up You Are Late ";

    public Text? timecounterText;
    public Text? WintimeText;
    public Text? TimeUptext;
    public List<int> timeToCompleteLevels = new();

    public float timeToCompleteLevel;
    public int remainder;

    /// <summary>The flow whose level this times and whose time-up it calls; the scene builder hands it over.</summary>
    public ScreenFlow? Flow;

    /// <summary>The time-up has been handled in this level.</summary>
    public abstract bool TimeOver { get; set; }

    /// <summary>The level is won or lost; the countdown stands still.</summary>
    public abstract bool GameOver { get; set; }

    // the display only changes once a second: rebuild the text then, not every frame
    int _shownMinutes = int.MinValue;
    int _shownSeconds = int.MinValue;
    string _shown = "";

    /// <summary>The level index when no flow was handed over.</summary>
    protected virtual int FallbackLevel => 0;

    protected override void Start()
    {
        int index = Flow != null && !Flow.Destroyed ? Flow.Level : FallbackLevel;
        remainder = index % 10;
        if (remainder < 0) remainder += 10; // a stored index below 0 must not index outside the table
        if (remainder < timeToCompleteLevels.Count) timeToCompleteLevel = timeToCompleteLevels[remainder];
        else
        {
            Log.Write($"{GetType().Name} has no duration for element {remainder}; the level has no time.");
            timeToCompleteLevel = 0f;
        }
        TimeOver = false;
        GameOver = false;
    }

    protected override void FrameTick()
    {
        // a full-screen ad holds the game behind it, as a device does
        if (GameOver || MediationHandler.FullScreenShowing(World)) return;
        float t = timeToCompleteLevel;
        int minutes = (int)MathF.Abs(t / 60f);
        int seconds = (int)t % 60;
        // the game's rule is that a pause does not stop the clock; the player may ask otherwise
        bool held = Flow is { PausePannel.ActiveInHierarchy: true } && PlayerOptions.Of(World).PauseStopsClock;
        if (t >= 0f && !held) timeToCompleteLevel -= World.Clock.DeltaTime;
        if (timeToCompleteLevel < 0f && !TimeOver)
        {
            if (TimeUptext != null)
            {
                TimeUptext.Object.Parent?.SetActive(true);
                TimeUptext.Content = TimeUpMessage;
            }
            TimesUp();
            TimeOver = true;
        }
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shown = Shown(minutes, seconds);
        }
        if (timecounterText != null) timecounterText.Content = _shown;
        if (WintimeText != null) WintimeText.Content = _shown;
    }

    /// <summary>Hands the time-up to the flow.</summary>
    protected virtual void TimesUp()
    {
        if (Flow != null && !Flow.Destroyed) Flow.OnTimesUp();
    }

    /// <summary>Gives ten more seconds; resumes only while the level is still running.</summary>
    public void starton_failtime()
    {
        timeToCompleteLevel = 10f;
        TimeOver = false;
    }

    // every text a countdown of up to ten minutes (and the ten seconds more) shows, made once: no string per second
    const int TableMinutes = 11;
    static readonly string[] Table = BuildTable();

    static string[] BuildTable()
    {
        var table = new string[TableMinutes * 60];
        for (int m = 0; m < TableMinutes; m++)
            for (int s = 0; s < 60; s++) table[m * 60 + s] = Format(m, s);
        return table;
    }

    static string Shown(int minutes, int seconds) =>
        minutes >= 0 && minutes < TableMinutes && seconds >= 0 && seconds < 60 ? Table[minutes * 60 + seconds] : Format(minutes, seconds);

    /// <summary>"0" + minutes + ":" + seconds, the seconds with a leading "0" below 10 (125 s: "02:05", 600 s: "010:00").</summary>
    public static string Format(int minutes, int seconds) =>
        "0" + minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A mode's countdown with its own process-wide flags, which it clears when it starts.</summary>
public abstract class Countdown<TSelf> : Countdown where TSelf : Countdown<TSelf>
{
    // kept by the running world
    static readonly WorldSlot<bool> _timeOver = new();
    static readonly WorldSlot<bool> _gameOver = new();

    public static bool isTimeOver { get => _timeOver.Value; set => _timeOver.Value = value; }
    public static bool isGameOver { get => _gameOver.Value; set => _gameOver.Value = value; }

    public override bool TimeOver { get => _timeOver.Value; set => _timeOver.Value = value; }
    public override bool GameOver { get => _gameOver.Value; set => _gameOver.Value = value; }
}
