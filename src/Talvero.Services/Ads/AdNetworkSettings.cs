using System.Globalization;
using Talvero.Engine;

namespace Talvero.Services;

/// <summary>
/// How the local ad network behaves. Each value can be set in the settings store as text under
/// "config.Ad" + its name (for example "config.AdFillRate" = "0.5"); out-of-range text is ignored.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string Prefix = "config.Ad";

    /// <summary>Chance that a load finds an ad.</summary>
    public double FillRate { get; set; } = 0.9;
    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadLatency { get; set; } = 1.5;
    /// <summary>Chance that a loaded full-screen ad fails as it is shown (it then reads as hidden at once).</summary>
    public double FailureRate { get; set; } = 0.02;
    /// <summary>Seconds the client takes to initialise.</summary>
    public double InitLatency { get; set; } = 0.5;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseDelay { get; set; } = 3;
    /// <summary>Seconds before an app-open ad's close button appears.</summary>
    public double AppOpenCloseDelay { get; set; } = 2;
    /// <summary>Length of a rewarded video; it pays only when watched this long.</summary>
    public double RewardedLength { get; set; } = 12;
    /// <summary>How many house-ad designs the network picks from.</summary>
    public int Creatives { get; set; } = 6;

    /// <summary>The defaults, overridden by what the store holds.</summary>
    public static AdNetworkSettings From(SettingsStore store)
    {
        var s = new AdNetworkSettings();
        s.FillRate = Read(store, nameof(FillRate), s.FillRate, 0, 1);
        s.LoadLatency = Read(store, nameof(LoadLatency), s.LoadLatency, 0, 60);
        s.FailureRate = Read(store, nameof(FailureRate), s.FailureRate, 0, 1);
        s.InitLatency = Read(store, nameof(InitLatency), s.InitLatency, 0, 60);
        s.InterstitialCloseDelay = Read(store, nameof(InterstitialCloseDelay), s.InterstitialCloseDelay, 0, 10);
        s.AppOpenCloseDelay = Read(store, nameof(AppOpenCloseDelay), s.AppOpenCloseDelay, 0, 10);
        s.RewardedLength = Read(store, nameof(RewardedLength), s.RewardedLength, 1, 60);
        return s;
    }

    static double Read(SettingsStore store, string name, double fallback, double min, double max)
    {
        string text = store.GetString(Prefix + name, "");
        if (text.Length == 0) return fallback;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < min || v > max)
        {
            Log.Write($"ad network: ignored {Prefix}{name} = \"{text}\" (expected a number from {min} to {max})");
            return fallback;
        }
        return v;
    }
}
