using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The shop panel's buttons: more games, rate us, free coins.</summary>
public sealed class shop : Component
{
    /// <summary>The developer's page in the app store.</summary>
    public string MoreGamesLink = ConfiguredAddress.DefaultDeveloperPage;
    /// <summary>The game's own page in the app store, where it can be rated.</summary>
    public string RateUsLink = ConfiguredAddress.DefaultRatePage;

    public void moregames()
    {
        if (MediationSeam.Online(World)) ConfiguredAddress.Open(World, nameof(MoreGamesLink), MoreGamesLink);
    }

    public void rateus()
    {
        if (MediationSeam.Online(World)) ConfiguredAddress.Open(World, nameof(RateUsLink), RateUsLink);
    }

    /// <summary>Grants nothing.</summary>
    public void FreeCoins() { }
}
