using System.Drawing;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Short notes over every scene (a screenshot saved, a setting the window could not apply) and
/// the frame-rate counter when the player turns it on. Lives on an object that outlasts scene loads.
/// </summary>
public sealed class ScreenNotes : Component
{
    public const float NoteSeconds = 2.5f;

    string _note = "";
    float _noteLeft;
    float _fpsTime;
    int _fpsFrames;
    int _fps;
    string _fpsText = "";

    /// <summary>The notes of a world, made (and kept across scenes) on first use.</summary>
    public static ScreenNotes Of(World world)
    {
        var found = world.FindComponent<ScreenNotes>(includeInactive: true);
        if (found != null) return found;
        var o = new SceneObject(world, "ScreenNotes");
        o.MarkPersistent();
        return o.AddComponent<ScreenNotes>();
    }

    public static void Show(World world, string text) => Of(world).Show(text);

    public void Show(string text)
    {
        _note = text ?? "";
        _noteLeft = NoteSeconds;
    }

    /// <summary>The note on screen now, or "" once it has gone.</summary>
    public string Note => _noteLeft > 0f ? _note : "";
    public int FramesPerSecond => _fps;

    protected override void FrameTick()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        if (_noteLeft > 0f) _noteLeft -= dt;
        _fpsTime += dt;
        _fpsFrames++;
        if (_fpsTime >= 0.5f)
        {
            int fps = (int)MathF.Round(_fpsFrames / _fpsTime);
            if (fps != _fps || _fpsText.Length == 0) _fpsText = fps + " fps";
            _fps = fps;
            _fpsTime = 0f;
            _fpsFrames = 0;
        }
    }

    protected override void OnOverlay(Overlay overlay)
    {
        float scale = overlay.ScreenHeight / 1080f;
        if (PlayerOptions.Of(World).ShowFps && _fpsText.Length > 0)
            overlay.Label(new RectangleF(12f * scale, overlay.ScreenHeight - 56f * scale, 240f * scale, 44f * scale), _fpsText,
                28f * scale, UiStyle.Gold, TextAlignment.Left, bold: true);
        if (_noteLeft > 0f && _note.Length > 0)
        {
            // near the top, with a shadow so it reads over any screen
            float y = 14f * scale, h = 56f * scale, size = 32f * scale;
            overlay.Label(new RectangleF(2f * scale, y + 2f * scale, overlay.ScreenWidth, h), _note, size, Colour.Black.WithAlpha(0.85f), TextAlignment.Center, bold: true);
            overlay.Label(new RectangleF(0f, y, overlay.ScreenWidth, h), _note, size, UiStyle.White, TextAlignment.Center, bold: true);
        }
    }
}
