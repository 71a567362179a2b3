namespace Talvero.Engine;

/// <summary>
/// The keys and pad buttons pressed this frame by name, for screens that listen for any key
/// (rebinding, keyboard navigation). The host fills it before the frame runs.
/// </summary>
public sealed class RawInput
{
    readonly List<string> _keys = new(8);
    readonly List<string> _pad = new(4);

    /// <summary>Keys that went down since the last frame, in order, even when let go again at once.</summary>
    public IReadOnlyList<string> KeysPressed => _keys;
    /// <summary>Pad buttons that went down since the last frame.</summary>
    public IReadOnlyList<string> PadButtonsPressed => _pad;

    public bool WasPressed(string key)
    {
        for (int i = 0; i < _keys.Count; i++)
            if (string.Equals(_keys[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public bool PadWasPressed(string button)
    {
        for (int i = 0; i < _pad.Count; i++)
            if (string.Equals(_pad[i], button, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Host: starts a new frame's list.</summary>
    public void Clear()
    {
        _keys.Clear();
        _pad.Clear();
    }

    public void PressKey(string name)
    {
        if (!string.IsNullOrEmpty(name)) _keys.Add(name);
    }

    public void PressPadButton(string name)
    {
        if (!string.IsNullOrEmpty(name)) _pad.Add(name);
    }
}
