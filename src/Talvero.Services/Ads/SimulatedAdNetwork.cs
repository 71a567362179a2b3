using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Services;

/// <summary>A full-screen ad on screen, as the game draws it.</summary>
public readonly record struct ShownAd(AdFormat Format, string AdUnitId, int Creative, double Elapsed, double Length, double CloseAfter, bool RewardEarned)
{
    /// <summary>Whether the close button is up: a rewarded video closes at any time, other ads after their delay.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= CloseAfter;
    /// <summary>Seconds of a rewarded video still to watch.</summary>
    public double Remaining => Math.Max(0, Length - Elapsed);
}

/// <summary>A banner or medium rectangle on screen.</summary>
public readonly record struct ShownBanner(AdFormat Format, string AdUnitId, int Position, int Creative);

/// <summary>
/// The local simulated ad network: every format loads after a latency with a configured fill,
/// full-screen ads are closed by the player, a rewarded video pays only when watched to its
/// end, and no load fills while the device is offline. Seeded and driven by
/// <see cref="Advance"/>, so a run with the same seed and frames sees the same ads.
/// </summary>
public sealed class SimulatedAdNetwork : IAdClient
{
    public const string NetworkName = "Talvero House Ads";

    static readonly ConditionalWeakTable<World, IAdClient> ByWorld = new();

    readonly object _gate = new();
    readonly Random _random;
    readonly Func<bool> _online;
    readonly Dictionary<(AdFormat, string), Slot> _slots = new();
    readonly Dictionary<string, BannerSlot> _banners = new(StringComparer.Ordinal);
    double _initRemaining = -1;
    bool _initialized;
    Showing? _showing;

    sealed class Slot
    {
        public double Remaining;   // >= 0 while loading
        public int Creative = -1;  // >= 0 once loaded
    }

    sealed class BannerSlot
    {
        public AdFormat Format;
        public int Position;
        public bool Visible;
        public bool Paid;
        public double Remaining = -1;
        public int Creative = -1;
        public float Width;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    }

    sealed class Showing
    {
        public AdFormat Format;
        public string Unit = "";
        public int Creative;
        public double Elapsed, Length, CloseAfter;
        public bool RewardSent;
    }

    public SimulatedAdNetwork(AdNetworkSettings settings, int seed, Func<bool> online)
    {
        Settings = settings;
        _random = new Random(seed);
        _online = online;
    }

    /// <summary>The client a world's manager uses: the simulated network, unless a test put another in its place.</summary>
    public static IAdClient For(World world) => ByWorld.GetValue(world, static w => new SimulatedAdNetwork(
        AdNetworkSettings.From(w.Settings), w.Options.Seed,
        () => w.Device.Reachability != NetworkReachability.NotReachable));

    /// <summary>Puts a client in place for a world before its manager is created.</summary>
    public static void Use(World world, IAdClient client) => ByWorld.AddOrUpdate(world, client);

    public AdNetworkSettings Settings { get; }
    public bool HasUserConsent { get; private set; }
    public string SdkKey { get; private set; } = "";
    public IReadOnlyList<string> TestDevices { get; private set; } = Array.Empty<string>();
    public bool IsInitialized { get { lock (_gate) return _initialized; } }
    /// <summary>Load requests received, for the diagnostics overlay and tests.</summary>
    public int LoadRequests { get; private set; }

    public event Action? InitializationComplete;
    public event Action<AdFormat, string>? AdHidden;
    public event Action<string>? RewardReceived;
    public event Action<string, AdImpression>? RevenuePaid;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetSdkKey(string key) => SdkKey = key ?? "";
    public void SetTestDeviceAdvertisingIds(IReadOnlyList<string> ids) => TestDevices = ids?.ToArray() ?? Array.Empty<string>();

    public void InitializeSdk()
    {
        lock (_gate)
            if (!_initialized && _initRemaining < 0) _initRemaining = Settings.InitLatency;
    }

    public bool IsReady(AdFormat format, string adUnitId)
    {
        lock (_gate) return _slots.TryGetValue((format, adUnitId ?? ""), out var s) && s.Creative >= 0;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            LoadRequests++;
            var key = (format, adUnitId ?? "");
            if (_slots.TryGetValue(key, out var s) && (s.Creative >= 0 || s.Remaining >= 0)) return;
            _slots[key] = new Slot { Remaining = Settings.LoadLatency };
        }
    }

    public void Show(AdFormat format, string adUnitId)
    {
        if (!AdFormatNames.IsFullScreen(format)) return;
        string unit = adUnitId ?? "";
        bool failed;
        AdImpression paid;
        lock (_gate)
        {
            if (_showing != null) return;
            if (!_slots.TryGetValue((format, unit), out var s) || s.Creative < 0) return;
            _slots.Remove((format, unit));
            failed = _random.NextDouble() < Settings.FailureRate;
            paid = Impression(format, unit);
            if (!failed)
                _showing = new Showing
                {
                    Format = format, Unit = unit, Creative = s.Creative,
                    Length = format == AdFormat.Rewarded ? Settings.RewardedLength : 0,
                    CloseAfter = format == AdFormat.Interstitial ? Settings.InterstitialCloseDelay
                        : format == AdFormat.AppOpen ? Settings.AppOpenCloseDelay : 0,
                };
        }
        if (failed)
        {
            Log.Write($"ad network: the {AdFormatNames.Of(format)} of {unit} failed to show");
            AdHidden?.Invoke(format, unit);
            return;
        }
        RevenuePaid?.Invoke(unit, paid);
    }

    public void CreateBanner(AdFormat format, string adUnitId, int position)
    {
        if (format is not (AdFormat.Banner or AdFormat.MediumRectangle)) return;
        lock (_gate)
        {
            string unit = adUnitId ?? "";
            if (!_banners.TryGetValue(unit, out var b)) _banners[unit] = b = new BannerSlot();
            b.Format = format;
            b.Position = Math.Clamp(position, 0, 8);
            if (b.Creative < 0 && b.Remaining < 0)
            {
                LoadRequests++;
                b.Remaining = Settings.LoadLatency;
            }
        }
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        lock (_gate)
            if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Extras[key] = value;
    }

    public void SetBannerWidth(string adUnitId, float width)
    {
        lock (_gate)
            if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Width = width;
    }

    public void ShowBanner(AdFormat format, string adUnitId)
    {
        AdImpression? paid = null;
        string unit = adUnitId ?? "";
        lock (_gate)
        {
            if (!_banners.TryGetValue(unit, out var b)) return;
            if (!b.Visible) b.Paid = false;
            b.Visible = true;
            paid = PayBanner(unit, b);
        }
        if (paid is { } p) RevenuePaid?.Invoke(unit, p);
    }

    public void HideBanner(AdFormat format, string adUnitId)
    {
        lock (_gate)
            if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Visible = false;
    }

    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        bool initDone = false;
        List<(string, AdImpression)>? revenue = null; // made only on a frame that pays: no garbage per frame
        string? rewardFor = null;
        lock (_gate)
        {
            if (_initRemaining >= 0)
            {
                _initRemaining -= seconds;
                if (_initRemaining < 0) { _initRemaining = -1; _initialized = true; initDone = true; }
            }
            bool online = _online();
            foreach (var (key, s) in _slots)
            {
                if (s.Remaining < 0) continue;
                s.Remaining -= seconds;
                if (s.Remaining < 0) s.Creative = Fill(online);
            }
            // unfilled slots are forgotten: the next load request starts again
            List<(AdFormat, string)>? empty = null;
            foreach (var (key, s) in _slots)
                if (s.Remaining < 0 && s.Creative < 0) (empty ??= new()).Add(key);
            if (empty != null) foreach (var k in empty) _slots.Remove(k);
            foreach (var (unit, b) in _banners)
            {
                if (b.Remaining < 0) continue;
                b.Remaining -= seconds;
                if (b.Remaining >= 0) continue;
                b.Remaining = -1;
                b.Creative = Fill(online);
                if (PayBanner(unit, b) is { } p) (revenue ??= new()).Add((unit, p));
            }
            if (_showing is { Format: AdFormat.Rewarded } v && !v.RewardSent)
            {
                v.Elapsed += seconds;
                if (v.Elapsed >= v.Length) { v.RewardSent = true; rewardFor = v.Unit; }
            }
            else if (_showing != null) _showing.Elapsed += seconds;
        }
        if (initDone) InitializationComplete?.Invoke();
        if (revenue != null) foreach (var (unit, p) in revenue) RevenuePaid?.Invoke(unit, p);
        if (rewardFor != null) RewardReceived?.Invoke(rewardFor);
    }

    // ---- what the player sees and does -------------------------------------------------

    /// <summary>The full-screen ad on screen, if any.</summary>
    public ShownAd? FullScreen
    {
        get
        {
            lock (_gate)
                return _showing is { } s ? new ShownAd(s.Format, s.Unit, s.Creative, s.Elapsed, s.Length, s.CloseAfter, s.RewardSent) : null;
        }
    }

    /// <summary>The banner or medium rectangle of that format on screen (shown and filled), if any.</summary>
    public ShownBanner? Banner(AdFormat format)
    {
        lock (_gate)
        {
            foreach (var (unit, b) in _banners)
                if (b.Format == format && b.Visible && b.Creative >= 0) return new ShownBanner(format, unit, b.Position, b.Creative);
            return null;
        }
    }

    /// <summary>The player's close button. Before an interstitial's delay it does nothing; a rewarded video closed early pays nothing.</summary>
    public bool Close()
    {
        AdFormat format;
        string unit;
        lock (_gate)
        {
            if (_showing == null) return false;
            if (_showing.Format != AdFormat.Rewarded && _showing.Elapsed < _showing.CloseAfter) return false;
            format = _showing.Format;
            unit = _showing.Unit;
            _showing = null;
        }
        AdHidden?.Invoke(format, unit);
        return true;
    }

    int Fill(bool online)
    {
        if (!online) return -1;
        if (_random.NextDouble() >= Settings.FillRate) return -1;
        return _random.Next(Math.Max(1, Settings.Creatives));
    }

    AdImpression? PayBanner(string unit, BannerSlot b)
    {
        if (!b.Visible || b.Paid || b.Creative < 0) return null;
        b.Paid = true;
        return Impression(b.Format, unit);
    }

    static AdImpression Impression(AdFormat format, string unit) =>
        new(NetworkName, unit, AdFormatNames.Of(format), Revenue(format));

    /// <summary>A house ad's nominal value in US dollars, per impression.</summary>
    public static double Revenue(AdFormat format) => format switch
    {
        AdFormat.Rewarded => 0.012,
        AdFormat.Interstitial => 0.006,
        AdFormat.AppOpen => 0.004,
        AdFormat.MediumRectangle => 0.0015,
        _ => 0.0005,
    };
}
