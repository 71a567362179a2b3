using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Desktop;

/// <summary>The player's settings as the window applies them, the window's own keys (F11, F12) and input from the event stream.</summary>
public sealed partial class TalveroGame
{
    WindowInput? _windowInput;
    int _optionsVersion = -1;
    bool _appliedFullScreen;
    (int W, int H) _windowedSize;
    // the stored size last acted on: only a change of it resizes the window, so --size is not undone
    (int W, int H) _storedSize;
    int _resolutionPicks;
    bool _resizing;

    PlayerOptions Options => PlayerOptions.Of(_world);

    /// <summary>The window's first mode and size, read from the player's settings.</summary>
    public readonly record struct WindowStart((int W, int H) Size, (int W, int H) StoredSize, bool FullScreen, bool VSync);

    /// <summary>
    /// Start-up: the world's part of the window's settings (the input names, the remembered mode
    /// and size), done before the first scene is built on a worker and so before the window opens.
    /// </summary>
    public static WindowStart ReadWindowStart(DesktopOptions options, World world)
    {
        world.Controls.KeyIsKnown = InputMapper.IsKey;
        world.Controls.PadButtonIsKnown = InputMapper.IsPadButton;
        var o = PlayerOptions.Of(world);
        o.Reload();
        if (options.IsScripted)
        {
            o.UseSize(options.Width, options.Height);
            return default;
        }
        // a size given on the command line is for this run: the settings screen shows it, the stored choice stays
        (int W, int H) size = options.SizeGiven ? (options.Width, options.Height) : o.WindowSize;
        o.UseSize(size.W, size.H);
        return new WindowStart(size, o.WindowSize, options.FullScreen || o.FullScreen, o.VSync);
    }

    void PrepareOptions(WindowStart start)
    {
        if (_options.IsScripted) return;
        _windowedSize = start.Size;
        _storedSize = start.StoredSize;
        _resolutionPicks = Options.ResolutionPicks;
        _graphics.PreferredBackBufferWidth = start.Size.W;
        _graphics.PreferredBackBufferHeight = start.Size.H;
        _graphics.IsFullScreen = start.FullScreen;
        _graphics.SynchronizeWithVerticalRetrace = start.VSync;
        _appliedFullScreen = _graphics.IsFullScreen;
    }

    void StartWindowInput()
    {
        _windowInput = new WindowInput(_options.IsScripted ? null : Window);
        ScreenNotes.Of(_world);
        Window.ClientSizeChanged += (_, _) =>
        {
            if (_resizing || _graphics.IsFullScreen) return;
            var b = Window.ClientBounds;
            Options.RememberWindowSize(b.Width, b.Height);
            Options.UseSize(b.Width, b.Height);
            _windowedSize = (b.Width, b.Height);
            _storedSize = Options.WindowSize;
        };
    }

    /// <summary>Applies whatever changed in the player's settings since the last frame.</summary>
    void ApplyOptions()
    {
        var o = Options;
        _input.Use(_world.Controls);
        _input.SteerRate = o.SteerSensitivity >= 1f ? float.PositiveInfinity : 1f / (0.05f + (1f - o.SteerSensitivity) * 0.7f);
        _input.CentreRate = o.SteerCentring >= 1f ? float.PositiveInfinity : 1f / (0.05f + (1f - o.SteerCentring) * 0.7f);
        if (_audio != null) _audio.Muted = !IsActive && o.MuteWhenUnfocused && !_options.IsScripted;
        if (o.Version == _optionsVersion || _options.IsScripted) return;
        _optionsVersion = o.Version;
        if (_options.Msaa == null)
            _msaa = o.Quality switch
            {
                QualityPreset.Low => 0,
                QualityPreset.Medium => 2,
                QualityPreset.High => Quality.GpuSamples,
                _ => Quality.Samples(null, _renderer),
            };
        bool changed = false;
        if (_graphics.SynchronizeWithVerticalRetrace != o.VSync)
        {
            _graphics.SynchronizeWithVerticalRetrace = o.VSync;
            changed = true;
        }
        if (o.FullScreen != _appliedFullScreen) { SetFullScreen(o.FullScreen); return; }
        var size = o.WindowSize;
        // only a new stored size or a resolution picked again resizes, so a --size start is not undone by other settings
        if (size != _storedSize || o.ResolutionPicks != _resolutionPicks)
        {
            _storedSize = size;
            _resolutionPicks = o.ResolutionPicks;
            _windowedSize = size;
            o.UseSize(size.W, size.H);
            if (!_graphics.IsFullScreen)
            {
                _graphics.PreferredBackBufferWidth = size.W;
                _graphics.PreferredBackBufferHeight = size.H;
                changed = true;
            }
        }
        if (changed) Apply();
    }

    // The back buffer always takes the size of what it is shown on, so the picture is never cropped
    // or stretched: the whole display in full screen, the remembered size in a window.
    void SetFullScreen(bool on)
    {
        _appliedFullScreen = on;
        if (on)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.W;
            _graphics.PreferredBackBufferHeight = _windowedSize.H;
        }
        _graphics.IsFullScreen = on;
        Apply();
    }

    void Apply()
    {
        _resizing = true;
        try { _graphics.ApplyChanges(); }
        finally { _resizing = false; }
    }

    void ToggleFullScreen() => Options.Toggle(PlayerOptions.FullScreenKey);

    /// <summary>Raw key and pad-button names for the screens that listen for any key.</summary>
    void FillRawInput(GamePadState pad)
    {
        var raw = _world.Raw;
        raw.Clear();
        if (_windowInput == null) return;
        foreach (var k in _windowInput.KeysInOrder) raw.PressKey(KeyName(k));
        if (!pad.IsConnected) { _lastRawPad = pad; return; }
        foreach (var b in PadControl.Named)
            if (pad.IsButtonDown(b) && !_lastRawPad.IsButtonDown(b)) raw.PressPadButton(PadName(b));
        if (pad.Triggers.Left > 0.5f && _lastRawPad.Triggers.Left <= 0.5f) raw.PressPadButton("LeftTrigger");
        if (pad.Triggers.Right > 0.5f && _lastRawPad.Triggers.Right <= 0.5f) raw.PressPadButton("RightTrigger");
        _lastRawPad = pad;
    }

    GamePadState _lastRawPad;
    static readonly Dictionary<Keys, string> KeyNames = new();
    static readonly Dictionary<Buttons, string> PadNames = new();

    // names made once per key, so listening allocates nothing after the first press of each
    static string KeyName(Keys k)
    {
        if (!KeyNames.TryGetValue(k, out var n)) KeyNames[k] = n = k.ToString();
        return n;
    }

    static string PadName(Buttons b)
    {
        if (!PadNames.TryGetValue(b, out var n)) PadNames[b] = n = b.ToString();
        return n;
    }

    Point _lookFrom;
    bool _looking;

    /// <summary>Dragging with the right mouse button turns the view round the vehicle.</summary>
    DrivingInput WithMouseLook(DrivingInput input, float dt)
    {
        var m = Mouse.GetState();
        bool held = m.RightButton == ButtonState.Pressed;
        if (held && _looking && dt > 0f)
        {
            // pixels per frame to the same -1..1 scale as a stick held over
            float lx = (m.X - _lookFrom.X) / (dt * 600f), ly = (_lookFrom.Y - m.Y) / (dt * 600f);
            input.LookX = Math.Clamp(input.LookX + lx, -1f, 1f);
            input.LookY = Math.Clamp(input.LookY + ly, -1f, 1f);
        }
        _looking = held;
        _lookFrom = new Point(m.X, m.Y);
        return input;
    }

    /// <summary>F12: the frame just drawn goes to the data folder's screenshots, with a note on screen.</summary>
    void TakeScreenshotIfAsked()
    {
        if (_windowInput == null || !_windowInput.Tapped.Contains(Keys.F12)) return;
        var dir = Path.Combine(_world.Options.DataDir, "screenshots");
        var file = Path.Combine(dir, $"talvero-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        ScreenshotError = null;
        SaveScreenshot(file);
        ScreenNotes.Show(_world, ScreenshotError == null ? $"Screenshot saved: screenshots/{Path.GetFileName(file)}" : "Screenshot could not be saved");
        if (ScreenshotError != null) Log.Write(ScreenshotError);
    }
}
