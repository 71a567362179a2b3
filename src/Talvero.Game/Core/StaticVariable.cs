namespace Talvero.Game;

/// <summary>Values that live for one run of the game and are not stored.</summary>
public static class StaticVariable
{
    // The park count of the bike transport level in play. One game thread owns it; thread-static
    // keeps parallel test worlds apart.
    [ThreadStatic] public static int count;
}
