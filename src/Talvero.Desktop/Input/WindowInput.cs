using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Talvero.Desktop;

/// <summary>
/// Presses taken from the window's event stream, so a key tapped or a button clicked and let go
/// between two frames is still seen: keys through the window's key events, mouse buttons through
/// an SDL event watch (where SDL can be reached; otherwise the polled state alone).
/// </summary>
public sealed class WindowInput : IDisposable
{
    public readonly record struct MouseEvent(bool Down, int X, int Y);

    readonly object _gate = new();
    readonly List<Keys> _keys = new();
    readonly List<MouseEvent> _mouse = new();
    readonly HashSet<Keys> _tapped = new();
    readonly HashSet<Keys> _held = new();
    readonly List<Keys> _frameKeys = new();
    readonly List<MouseEvent> _frameMouse = new();
    readonly GameWindow? _window;
    SdlEventWatch? _watch;

    public WindowInput(GameWindow? window)
    {
        _window = window;
        if (window != null)
        {
            window.KeyDown += OnKeyDown;
            window.KeyUp += OnKeyUp;
        }
        _watch = SdlEventWatch.TryStart(OnMouse);
    }

    /// <summary>True when clicks come from the event stream.</summary>
    public bool SeesMouseEvents => _watch != null;

    // a key held down repeats its down event: only the first one is a press
    void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        lock (_gate)
            if (_held.Add(e.Key)) _keys.Add(e.Key);
    }

    void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        lock (_gate) _held.Remove(e.Key);
    }

    void OnMouse(MouseEvent e)
    {
        lock (_gate) _mouse.Add(e);
    }

    /// <summary>Takes the presses since the last frame: keys that went down, mouse downs and ups in order.</summary>
    public void BeginFrame()
    {
        _tapped.Clear();
        _frameKeys.Clear();
        _frameMouse.Clear();
        lock (_gate)
        {
            foreach (var k in _keys)
            {
                _frameKeys.Add(k);
                _tapped.Add(k);
            }
            _frameMouse.AddRange(_mouse);
            _keys.Clear();
            _mouse.Clear();
        }
    }

    /// <summary>Keys that went down since the last frame (not the repeats of a key held down).</summary>
    public IReadOnlyCollection<Keys> Tapped => _tapped;
    public IReadOnlyList<Keys> KeysInOrder => _frameKeys;
    public IReadOnlyList<MouseEvent> Mouse => _frameMouse;

    /// <summary>Test seam: a key event as the window would raise it.</summary>
    public void InjectKey(Keys key)
    {
        OnKeyDown(null, new InputKeyEventArgs(key));
        OnKeyUp(null, new InputKeyEventArgs(key));
    }
    /// <summary>Test seam: a mouse button event as SDL would deliver it.</summary>
    public void InjectMouse(bool down, int x, int y) => OnMouse(new MouseEvent(down, x, y));

    public void Dispose()
    {
        if (_window != null)
        {
            _window.KeyDown -= OnKeyDown;
            _window.KeyUp -= OnKeyUp;
        }
        _watch?.Dispose();
        _watch = null;
    }
}

/// <summary>Left-button downs and ups straight from SDL's event queue, as it pumps them on the game thread.</summary>
sealed class SdlEventWatch : IDisposable
{
    const string Sdl = "libSDL2-2.0.so.0";
    const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    readonly EventFilter _filter; // held so the callback is never collected
    readonly Action<WindowInput.MouseEvent> _sink;

    SdlEventWatch(Action<WindowInput.MouseEvent> sink)
    {
        _sink = sink;
        _filter = Filter;
    }

    public static SdlEventWatch? TryStart(Action<WindowInput.MouseEvent> sink)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var w = new SdlEventWatch(sink);
            SDL_AddEventWatch(w._filter, IntPtr.Zero);
            return w;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Talvero.Engine.Log.Write($"mouse events unavailable ({e.Message}); clicks are polled once a frame");
            return null;
        }
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y
    int Filter(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is MouseButtonDown or MouseButtonUp && Marshal.ReadByte(e, 16) == LeftButton)
            _sink(new WindowInput.MouseEvent(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
        return 1;
    }

    public void Dispose()
    {
        try { SDL_DelEventWatch(_filter, IntPtr.Zero); }
        catch (DllNotFoundException) { }
    }
}
