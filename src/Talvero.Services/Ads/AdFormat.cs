namespace Talvero.Services;

/// <summary>The five ad formats the mediation client serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
    MediumRectangle,
}

/// <summary>What the client reports about one paid impression.</summary>
public readonly record struct AdImpression(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);

public static class AdFormatNames
{
    /// <summary>The format as the client names it in impression reports.</summary>
    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        _ => "MREC",
    };

    public static bool IsFullScreen(AdFormat format) => format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen;
}
