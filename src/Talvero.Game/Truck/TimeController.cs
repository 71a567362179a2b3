using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The mission countdown: the level's limit comes from ten durations by level index modulo 10;
/// the time shows as minutes and seconds every frame; running out hands over to the time-up flow.
/// </summary>
public sealed class TimeController : Component
{
    public const string TimeUpMessage = "Time's Up You Are Late ";

    public Text? timecounterText;
    public Text? WintimeText;
    public Text? TimeUptext;
    public List<int> timeToCompleteLevels = new();

    public float timeToCompleteLevel;
    public int remainder;

    // process-wide flags; one game thread owns them (thread-static keeps parallel test worlds apart)
    [ThreadStatic] public static bool isTimeOver;
    [ThreadStatic] public static bool isGameOver;

    // the display only changes once a second: rebuild the text then, not every frame
    int _shownMinutes = int.MinValue;
    int _shownSeconds = int.MinValue;
    string _shown = "";

    protected override void Start()
    {
        int index = UiManager.instance != null ? UiManager.instance.LevelIndex : World.Settings.GetInt(PrefKeys.SelectedLevelIndex);
        remainder = index % 10;
        if (remainder < 0) remainder += 10; // a stored index below 0 must not index outside the table
        if (remainder < timeToCompleteLevels.Count) timeToCompleteLevel = timeToCompleteLevels[remainder];
        else
        {
            Log.Write($"TimeController has no duration for element {remainder}; the level has no time.");
            timeToCompleteLevel = 0f;
        }
        isTimeOver = false;
        isGameOver = false;
    }

    protected override void FrameTick()
    {
        if (isGameOver || MediationHandler.FullScreenShowing(World)) return;
        float t = timeToCompleteLevel;
        int minutes = (int)MathF.Abs(t / 60f);
        int seconds = (int)t % 60;
        if (t >= 0f) timeToCompleteLevel -= World.Clock.DeltaTime;
        if (timeToCompleteLevel < 0f && !isTimeOver)
        {
            if (TimeUptext != null)
            {
                TimeUptext.Object.Parent?.SetActive(true);
                TimeUptext.Content = TimeUpMessage;
            }
            UiManager.instance?.OnTimesUp();
            isTimeOver = true;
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

    /// <summary>Gives ten more seconds; resumes only while the level is still running.</summary>
    public void starton_failtime()
    {
        timeToCompleteLevel = 10f;
        isTimeOver = false;
    }
}
