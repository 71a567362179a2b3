using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Values that live for one run of the game and are not stored.</summary>
public static class StaticVariable
{
    // The park count of the bike transport level in play, kept by the running world.
    static readonly WorldSlot<int> _countSlot = new();
    public static int count { get => _countSlot.Value; set => _countSlot.Value = value; }
}
