namespace Talvero.Game;

/// <summary>Numbers shown to the player, in plain decimal.</summary>
public static class MenuText
{
    public static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
