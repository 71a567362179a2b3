using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Services;

/// <summary>Stand-in for the ad-revenue attribution client: revenue reports go to the analytics log.</summary>
public sealed class AttributionClient
{
    /// <summary>The client's identifier for the mediation platform that serves the game's ads.</summary>
    public const string LocalMediationPlatform = "talvero_local_mediation";

    static readonly ConditionalWeakTable<World, AttributionClient> ByWorld = new();
    readonly AnalyticsClient _log;
    int _reports;

    public AttributionClient(AnalyticsClient log) => _log = log;

    public static AttributionClient For(World world) => ByWorld.GetValue(world, static w => new AttributionClient(AnalyticsClient.For(w)));

    public int RevenueReports => Volatile.Read(ref _reports);

    /// <summary>Reports one paid impression: the network that filled it, the mediation platform, revenue and extra text fields.</summary>
    public void LogAdRevenue(string networkName, string mediationPlatform, double revenue, string currency,
        IReadOnlyDictionary<string, string>? additional = null)
    {
        Interlocked.Increment(ref _reports);
        var pars = new List<AnalyticsParameter>
        {
            new("platform", mediationPlatform ?? ""),
            new("revenue", revenue),
            new("currency", currency ?? ""),
        };
        if (additional != null)
            foreach (var (k, v) in additional) pars.Add(new AnalyticsParameter(k, v ?? ""));
        _log.Append("ad_revenue", networkName ?? "", pars.ToArray());
    }
}
