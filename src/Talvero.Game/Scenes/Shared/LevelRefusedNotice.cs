using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Stands in for a level whose file was refused: instead of an empty world with a running clock
/// the player reads that this level could not be loaded and goes back to the menu with one tap.
/// </summary>
public sealed class LevelRefusedNotice : Component
{
    public const string ObjectName = "LevelRefusedNotice";
    public const string MenuButtonName = "LevelRefusedMenu";

    /// <summary>The refused file's name, for the diagnostic log and the player's report.</summary>
    public string File = "";

    /// <summary>The notice as a level root: a canvas over every mission panel.</summary>
    public static SceneObject Build(World w, string file)
    {
        var canvas = UiFactory.Canvas(w, ObjectName, sortOrder: 950);
        var d = UiFactory.Dialog(canvas, "LevelRefusedDialog", "Level unavailable",
            $"This level's file ({file}) is damaged, so it cannot be played. Your coins and unlocked levels are safe.",
            "Menu", Array.Empty<string>(), new[] { MenuButtonName }, new Vector2(1100f, 620f));
        var notice = canvas.AddComponent<LevelRefusedNotice>();
        notice.File = file;
        d.Primary!.OnClick += notice.BackToMenu;
        return canvas;
    }

    public void BackToMenu() => World.Loader.LoadScene(SceneNames.MainMenuIndex);
}
