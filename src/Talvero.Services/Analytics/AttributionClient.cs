using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Services;

/// <summary>Stand-in for the ad-revenue attribution client: revenue reports go to the analytics log.</summary>
public sealed class AttributionClient
{
    static readonly ConditionalWeakTable<World, AttributionClient> ByWorld = new();
    readonly AnalyticsClient _log;

    public AttributionClient(AnalyticsClient log) => _log = log;

    public static AttributionClient For(World world) => ByWorld.GetValue(world, static w => new AttributionClient(AnalyticsClient.For(w)));

    public int RevenueReports { get; private set; }

    /// <summary>Reports one paid impression.</summary>
    public void LogAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement)
    {
        RevenueReports++;
        _log.Append("ad_revenue", source,
        [
            new AnalyticsParameter("revenue", revenue),
            new AnalyticsParameter("currency", currency ?? ""),
            new AnalyticsParameter("network", network ?? ""),
            new AnalyticsParameter("ad_unit", adUnit ?? ""),
            new AnalyticsParameter("placement", placement ?? ""),
        ]);
    }
}
