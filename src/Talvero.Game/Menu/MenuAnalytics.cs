namespace Talvero.Game;

/// <summary>Menu events go through the scene's analytics sender, and are skipped when it is absent.</summary>
static class MenuAnalytics
{
    /// <summary>The sender of the loaded scene, if there is one.</summary>
    public static FirebaseHandler? Sender => LiveSlot.Of(FirebaseHandler.Live);

    public static void Report(string name) => Sender?.LogEventPlay(name);

    public static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
