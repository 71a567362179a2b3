/*
 * Tests the two analytics senders on a headless host: FirebaseHandler, which logs names as given
 * and probes the network, and FirebaseEventHandler, which prefixes and limits names and waits for
 * a dependency check. Host builds a one-object scene, and the client and web transport are set up
 * before it loads, because the components begin their work once the scene runs. Events reads the
 * reported names back from the log file. Probe supplies canned web answers, so no request leaves
 * the machine.
 */
using Talvero.Engine;
using Talvero.Engine.Tests;
using Talvero.Services;

namespace Talvero.Game.Tests;

public class AnalyticsTests
{
    const string Scene = "AnalyticsScene";
    // this machine's address: an offline test host still lets the probe go to it
    const string ProbeUrl = "http://127.0.0.1/probe";

    /// <summary>
    /// The web is replaced and the client configured before LoadScene; a component starting earlier
    /// would use the default probe address and check mode. The host built here is offline.
    /// </summary>
    static HeadlessHost Host(Action<SceneObject> build, Action<AnalyticsClient>? client = null, CannedTransport? web = null)
    {
        var host = new HeadlessHost(w => w.Scenes.Register(Scene, 0, world => build(new SceneObject(world, "Analytics"))));
        if (web != null) host.World.ReplaceWeb(web.Loader());
        client?.Invoke(AnalyticsClient.For(host.World));
        host.LoadScene(Scene);
        return host;
    }

    /// <summary>
    /// The answer is matched on the path, so it serves any host name that ends in /probe; the body
    /// is of no interest.
    /// </summary>
    static CannedTransport Probe(int code, string reason)
    {
        var web = new CannedTransport();
        web.Answer("/probe", code, reason, "x");
        return web;
    }

    static List<string> Events(HeadlessHost host) => AnalyticsLog.EventNames(Path.Combine(host.DataDir, AnalyticsLog.FileName));

    /// <summary>
    /// The three-part call joins its pieces into one name. Spaces and a length over forty are kept
    /// here, unlike in the design events further down.
    /// </summary>
    [Fact]
    public void Events_are_composed_without_limits_or_replacements()
    {
        using var host = Host(o => o.AddComponent<FirebaseHandler>());
        var sender = FirebaseHandler.Live!;
        sender.LogEvent("Success_Mode_", 1, "_Level_0");
        sender.LogEventPlay("MainMenu_Play");
        sender.LogEventPlay("A name with spaces that is much longer than forty characters");
        Assert.Equal(new[] { "Success_Mode_1_Level_0", "MainMenu_Play", "A name with spaces that is much longer than forty characters" }, Events(host));
    }

    /// <summary>
    /// A later FirebaseHandler replaces an earlier one, and after the scene is unloaded Live gives
    /// null, not a destroyed object.
    /// </summary>
    [Fact]
    public void The_newest_sender_takes_the_slot_and_an_unloaded_one_is_absent()
    {
        using var host = Host(o => o.AddComponent<FirebaseHandler>());
        var first = FirebaseHandler.Live;
        var later = new SceneObject(host.World, "Second").AddComponent<FirebaseHandler>();
        Assert.Same(later, FirebaseHandler.instance);
        Assert.NotSame(first, later);
        host.World.Scenes.Register("Empty", 9, _ => { });
        host.LoadScene("Empty");
        Assert.Null(FirebaseHandler.Live);
    }

    /// <summary>
    /// Other successful codes do not count: 204 is a success in HTTP, yet the network is reported
    /// as unavailable.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", true)]
    [InlineData(204, "No Content", false)]
    [InlineData(404, "Not Found", false)]
    [InlineData(503, "Unavailable", false)]
    public void The_probe_answers_whether_the_address_gave_exactly_200(int code, string reason, bool reachable)
    {
        var web = Probe(code, reason);
        using var host = Host(o => o.AddComponent<FirebaseHandler>(), c => c.ConnectivityProbeUrl = ProbeUrl, web);
        var sender = FirebaseHandler.Live!;
        // The automatic probe starts at 4 seconds: nothing has been sent at 3.9, and at 4.1 the
        // request is done.
        host.RunSeconds(3.9);
        Assert.Null(sender.ProbeInFlight);
        Assert.Empty(web.Requests);
        host.RunSeconds(0.2);
        Assert.True(sender.ProbeInFlight!.IsDone);
        // The flag is set by the sender on a later frame, not at the moment the answer arrives.
        host.RunFrames(2);
        Assert.Equal(reachable, sender.NetworkService);
        Assert.Equal(new[] { ProbeUrl }, web.Requests);
    }

    [Fact]
    public void CheckInternet_answers_the_previous_result()
    {
        var web = Probe(200, "OK");
        // Holding the answer keeps the probe in flight, so a result read in the meantime can only
        // be the earlier one.
        web.HoldAnswers = true;
        using var host = Host(o => o.AddComponent<FirebaseHandler>(), c => c.ConnectivityProbeUrl = ProbeUrl, web);
        var sender = FirebaseHandler.Live!;
        host.RunFrames(1);
        // CheckInternet does not wait: it returns the stored result, still false here, and the
        // answer of this probe shows in a later call.
        Assert.False(sender.CheckInternet());
        // a slow answer keeps the last result however many frames pass
        host.RunFrames(30);
        Assert.False(sender.NetworkService);
        web.ReleaseAnswers();
        Assert.True(sender.ProbeInFlight!.IsDone);
        host.RunFrames(2);
        Assert.True(sender.CheckInternet());
    }

    /// <summary>
    /// The address is not on this machine, so an offline host must not send to it. Five seconds go
    /// past the 4 second mark at which the probe would have started.
    /// </summary>
    [Fact]
    public void An_offline_run_never_sends_the_probe_to_the_network()
    {
        var web = Probe(200, "OK");
        using var host = Host(o => o.AddComponent<FirebaseHandler>(), c => c.ConnectivityProbeUrl = "https://www.example.com/probe", web);
        var sender = FirebaseHandler.Live!;
        host.RunSeconds(5);
        Assert.Null(sender.ProbeInFlight);
        Assert.Empty(web.Requests);
        Assert.False(sender.NetworkService);
        // without reachability the dependency check is skipped
        Assert.Equal(0, AnalyticsClient.For(host.World).DependencyChecksStarted);
    }

    [Fact]
    public void Design_events_wait_for_the_dependency_check_and_are_never_queued()
    {
        // Held keeps the dependency check unanswered until ReleaseDependencyChecks, which opens a
        // gap in which an event can be logged too early.
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>(), c => c.CheckMode = DependencyCheckMode.Held);
        host.RunFrames(2);
        var handler = FirebaseEventHandler.instance!;
        handler.Analytics_DesignEvent("Before Check");
        // This is the handler's status for as long as the check has not answered.
        Assert.Equal(DependencyStatus.UnavailableOther, handler.dependencyStatus);
        AnalyticsClient.For(host.World).ReleaseDependencyChecks();
        host.RunFrames(2);
        Assert.True(handler.firebaseInitialized);
        Assert.True(AnalyticsClient.For(host.World).CollectionEnabled);
        handler.Analytics_DesignEvent("Shop Opened");
        // The early event is missing even after the check has passed, so it was dropped and not
        // kept for later.
        Assert.Equal(new[] { "FB_Shop_Opened" }, Events(host));
    }

    /// <summary>
    /// The limit counts the three characters of the prefix: 37 characters make 40 and are reported,
    /// 38 make 41 and the event is dropped, not shortened. Spaces become underscores.
    /// </summary>
    [Theory]
    [InlineData("Shop Opened", "FB_Shop_Opened")]
    [InlineData("a234567890123456789012345678901234567", "FB_a234567890123456789012345678901234567")]
    [InlineData("a2345678901234567890123456789012345678", null)]
    public void Design_event_names_are_prefixed_and_limited_to_forty(string text, string? reported)
    {
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>());
        host.RunFrames(2);
        FirebaseEventHandler.instance!.Analytics_DesignEvent(text);
        Assert.Equal(reported == null ? Array.Empty<string>() : new[] { reported }, Events(host));
    }

    [Fact]
    public void Progression_events_test_the_prefixed_length_and_report_completion_without_the_prefix()
    {
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>());
        host.RunFrames(2);
        var h = FirebaseEventHandler.instance!;
        // Start is reported with the prefix, Complete and Failed without it, although the length
        // test counts the prefix for Failed too.
        h.Analytics_ProgressionEvent_Start("W", 3);
        h.Analytics_ProgressionEvent_Complete("W", 3);
        h.Analytics_ProgressionEvent_Failed("W", 3);
        // 38 characters without the prefix: the test on the prefixed name (41) drops it
        h.Analytics_ProgressionEvent_Failed("abcdefghijklmnopqrstuvwx", 3);
        // 37 characters: just fits
        h.Analytics_ProgressionEvent_Failed("abcdefghijklmnopqrstuvw", 3);
        Assert.Equal(new[] { "FB_WLevel_3_Start", "WLevel_3_Complete", "WLevel_3_Failed", "abcdefghijklmnopqrstuvwLevel_3_Failed" }, Events(host));
    }

    /// <summary>
    /// With such a status the check does finish, but the handler stays uninitialised and drops its
    /// events without an error.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    [InlineData(DependencyStatus.UnavilableMissing)]
    public void An_unavailable_client_enables_nothing(DependencyStatus status)
    {
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>(), c => c.SimulatedStatus = status);
        host.RunFrames(2);
        var h = FirebaseEventHandler.instance!;
        Assert.Equal(status, h.dependencyStatus);
        Assert.False(h.firebaseInitialized);
        h.Analytics_DesignEvent("x");
        Assert.Empty(Events(host));
    }

    /// <summary>
    /// The failure to start must not escape into the frame loop; the handler just remains
    /// uninitialised.
    /// </summary>
    [Fact]
    public void A_check_that_cannot_start_is_swallowed()
    {
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>(), c => c.FailToStartCheck = true);
        host.RunFrames(3);
        Assert.False(FirebaseEventHandler.instance!.firebaseInitialized);
    }

    /// <summary>
    /// The opposite rule to FirebaseHandler: a second handler does not take over while the first is
    /// alive. Reloading the scene destroys the first, and the new one gets the slot.
    /// </summary>
    [Fact]
    public void The_first_live_event_handler_keeps_the_slot()
    {
        using var host = Host(o => o.AddComponent<FirebaseEventHandler>());
        var first = FirebaseEventHandler.instance;
        new SceneObject(host.World, "Another").AddComponent<FirebaseEventHandler>();
        Assert.Same(first, FirebaseEventHandler.instance);
        host.LoadScene(Scene);
        Assert.NotSame(first, FirebaseEventHandler.instance);
    }

    [Fact]
    public void Typed_parameters_land_in_the_log()
    {
        // The scene is left empty, so the event goes straight to the client without a handler's
        // prefix or limits.
        using var host = Host(_ => { });
        AnalyticsClient.For(host.World).LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "Local"),
            new AnalyticsParameter("value", 0.0125),
            new AnalyticsParameter("count", 3L));
        var e = Assert.Single(AnalyticsLog.Read(Path.Combine(host.DataDir, AnalyticsLog.FileName)));
        Assert.Equal("ad_impression", e.Name);
        // The values are read back by type, so a number written as text would fail here.
        Assert.Equal("Local", e.Parameters["ad_platform"].GetString());
        Assert.Equal(0.0125, e.Parameters["value"].GetDouble());
        Assert.Equal(3, e.Parameters["count"].GetInt64());
    }

    /// <summary>
    /// Both kinds of connection count as a network, and the status then decides whether collection
    /// is enabled. The probe runs in all three cases.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, DependencyStatus.Available, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, DependencyStatus.Available, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, DependencyStatus.UnavailableDisabled, false)]
    public void With_a_network_the_sender_enables_collection_once_dependencies_are_available(
        NetworkReachability reach, DependencyStatus status, bool enabled)
    {
        var web = Probe(200, "OK");
        // The shared Host helper gives an offline host, so this test builds its own with a network
        // and repeats the same order: web, reachability and client first, then the scene.
        using var host = new HeadlessHost(w => w.Scenes.Register(Scene, 0, world =>
            new SceneObject(world, "Analytics").AddComponent<FirebaseHandler>()), offline: false);
        host.World.ReplaceWeb(web.Loader());
        host.World.Device.SimulatedReachability = reach;
        var client = AnalyticsClient.For(host.World);
        client.ConnectivityProbeUrl = ProbeUrl;
        client.SimulatedStatus = status;
        host.LoadScene(Scene);
        host.RunSeconds(3.9);
        // The dependency check starts at the same 4 second mark as the probe: none at 3.9 seconds,
        // exactly one at 4.1.
        Assert.Equal(0, client.DependencyChecksStarted);
        host.RunSeconds(0.2);
        Assert.Equal(1, client.DependencyChecksStarted);
        Assert.Equal(enabled, client.CollectionEnabled);
        Assert.True(FirebaseHandler.Live!.ProbeInFlight!.IsDone);
        host.RunFrames(2);
        Assert.True(FirebaseHandler.Live!.NetworkService);
        // events reach the client either way
        FirebaseHandler.Live.LogEventPlay("MainMenu_Play");
        Assert.Contains("MainMenu_Play", Events(host));
    }
}
