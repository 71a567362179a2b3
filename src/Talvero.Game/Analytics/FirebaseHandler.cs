using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game;

/// <summary>
/// The analytics sender every screen reports through. The most recent one created is
/// <see cref="instance"/>; reporters use <see cref="Live"/>, which is null once its scene is gone.
/// </summary>
public sealed class FirebaseHandler : Component
{
    static readonly WorldSlot<FirebaseHandler> _instance = new();

    public static FirebaseHandler? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The registered sender when its scene is still loaded, else null.</summary>
    public static FirebaseHandler? Live => _instance.Value is { Destroyed: false } h && h.World == World.CurrentOrNull ? h : null;

    /// <summary>The most recent connectivity probe's answer.</summary>
    public bool NetworkService;

    /// <summary>Probe address; empty means the analytics client's configured address.</summary>
    public string ProbeUrl = "";

    /// <summary>The probe request last sent, for hosts and tests that wait on it.</summary>
    public WebRequestHandle? ProbeInFlight { get; private set; }

    // a world keeps one client: looked up once, not in every reporting frame
    AnalyticsClient? _client;
    AnalyticsClient Client => _client ??= AnalyticsClient.For(World);

    protected override void OnCreated() => _instance.Value = this;

    protected override void Start()
    {
        // the address is read now, while the scene starts, rather than in the frame the probe goes out
        ProbeIsLoopback(ProbeAddress);
        Invoke(FireBaseInit, 4f);
    }

    /// <summary>Reports prefix + number + suffix, e.g. "Success_Mode_" 1 "_Level_0".</summary>
    public void LogEvent(string prefix, int number, string suffix) =>
        Client.LogEvent(prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix);

    public void LogEventPlay(string name) => Client.LogEvent(name);

    public void FireBaseInit()
    {
        if (World.Device.Reachability != NetworkReachability.NotReachable)
        {
            var client = Client;
            client.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && t.Result == DependencyStatus.Available)
                {
                    client.GetDefaultApp();
                    client.SetAnalyticsCollectionEnabled(true);
                }
                else
                {
                    Log.Write("Could not resolve all analytics dependencies: " +
                        (t.IsCompletedSuccessfully ? t.Result.ToString() : t.Exception?.GetBaseException().Message));
                }
            }, TaskContinuationOptions.ExecuteSynchronously);
        }
        CheckInternet();
    }

    /// <summary>Starts a probe and answers the previous probe's result.</summary>
    public bool CheckInternet()
    {
        StartSequence(CheckInternetConnection(StoreProbe));
        return NetworkService;
    }

    void StoreProbe(bool reachable) => NetworkService = reachable;

    public IEnumerator<Wait> CheckInternetConnection(Action<bool> action)
    {
        string url = ProbeAddress;
        if (World.Device.ForceOffline && !ProbeIsLoopback(url))
        {
            // an offline run sees no network: the request fails as it would on a device
            action(false);
            yield break;
        }
        var request = World.Web.Get(url);
        ProbeInFlight = request;
        while (!request.IsDone) yield return Wait.Frame;
        if (request.Result != WebRequestResult.Success) action(false);
        else action(request.ResponseCode == 200);
    }

    string ProbeAddress => string.IsNullOrEmpty(ProbeUrl) ? Client.ConnectivityProbeUrl : ProbeUrl;

    string? _readAddress;
    bool _readLoopback;

    /// <summary>Whether the address is this machine's, parsed once per address (a parse costs tens of microseconds).</summary>
    bool ProbeIsLoopback(string url)
    {
        if (!ReferenceEquals(url, _readAddress))
        {
            _readAddress = url;
            _readLoopback = IsLoopback(url);
        }
        return _readLoopback;
    }

    static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsLoopback;
}
