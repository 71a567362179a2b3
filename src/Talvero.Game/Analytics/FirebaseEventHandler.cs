/*
 * Holds analytics events back until a dependency check has passed. Start calls initializeFB, which
 * begins the check and then polls it frame by frame in a sequence; the answer Available switches
 * collection on and sets firebaseInitialized. Until that flag is set the event methods drop what
 * they are given, without queueing it. Names that would pass 40 characters with the prefix counted
 * are dropped as well, not shortened.
 */
using System.Globalization;
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game;

/// <summary>
/// Offers prefixed design and progression events once the analytics client reports itself
/// available. The first live one created keeps the slot.
/// </summary>
public sealed class FirebaseEventHandler : Component
{
    const int MaxName = 40;

    static readonly WorldSlot<FirebaseEventHandler> _instance = new();

    public static FirebaseEventHandler? instance
    {
        // A handler that is destroyed or belongs to another world reads as null, which lets
        // OnCreated hand the slot to a new one while a live holder keeps it.
        get => _instance.Value is { Destroyed: false } h && h.World == World.CurrentOrNull ? h : null;
        set => _instance.Value = value;
    }

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    AnalyticsClient Client => AnalyticsClient.For(World);

    protected override void OnCreated()
    {
        if (instance == null) _instance.Value = this;
    }

    protected override void Start() => initializeFB();

    public void initializeFB()
    {
        Log.Write("analytics: diagnostic log on");
        Task<DependencyStatus> check;
        try
        {
            check = Client.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // Only a throw while the check is being started lands here; a check that fails later
            // is reported by ContinueOnMainThread.
            Log.Write("analytics dependency check could not start: " + e.Message);
            return;
        }
        StartSequence(ContinueOnMainThread(check));
    }

    public void initFBWithDelay() => Invoke(initializeFB, 4f);

    IEnumerator<Wait> ContinueOnMainThread(Task<DependencyStatus> check)
    {
        while (!check.IsCompleted) yield return Wait.Frame;
        if (!check.IsCompletedSuccessfully)
        {
            // A cancelled task carries no exception, so the message then ends after the colon.
            Log.Write("analytics dependency check failed: " + check.Exception?.GetBaseException().Message);
            yield break;
        }
        dependencyStatus = check.Result;
        if (dependencyStatus == DependencyStatus.Available) InitializeFirebase();
        else Log.Write("Could not resolve all analytics dependencies: " + dependencyStatus);
    }

    public void InitializeFirebase()
    {
        Client.SetAnalyticsCollectionEnabled(true);
        firebaseInitialized = true;
    }

    public void Analytics_DesignEvent(string eventText)
    {
        // Null counts as empty text. The three characters kept free below are for "FB_": 37
        // characters pass, 38 do not.
        string text = (eventText ?? "").Replace(' ', '_');
        if (!firebaseInitialized) return;
        if (text.Length <= MaxName - 3) Client.LogEvent("FB_" + text);
    }

    public void Analytics_ProgressionEvent_Start(string world, int level)
    {
        if (!firebaseInitialized) return;
        // World "City" and level 3 give "FB_CityLevel_3_Start".
        string name = "FB_" + world + "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_Start";
        if (name.Length <= MaxName) Client.LogEvent(name);
    }

    public void Analytics_ProgressionEvent_Complete(string world, int level) => Progression(world, level, "_Complete");

    public void Analytics_ProgressionEvent_Failed(string world, int level) => Progression(world, level, "_Failed");

    // the length is tested with the prefix, the name is reported without it
    void Progression(string world, int level, string suffix)
    {
        if (!firebaseInitialized) return;
        // World "City" and level 3 give "CityLevel_3_Complete", 20 characters that are tested as
        // 23.
        string name = world + "Level_" + level.ToString(CultureInfo.InvariantCulture) + suffix;
        if (name.Length + 3 <= MaxName) Client.LogEvent(name);
    }
}
