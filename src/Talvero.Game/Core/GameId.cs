using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Stores the game's identifier, which names the consent pictures, when created.</summary>
public sealed class GameId : Component
{
    public string gameid = "";

    protected override void OnCreated() => World.Settings.SetString(PrefKeys.GameId, gameid);
}
