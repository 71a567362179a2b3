using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Graphics presets; Auto lets the window pick from the graphics driver.</summary>
public enum QualityPreset { Auto, Low, Medium, High }

/// <summary>
/// The player's own settings (display, sound, controls, assists), kept in the settings store
/// beside the game's progress under keys of their own. Each change is stored at once and
/// applied at once; a stored value that is missing, of the wrong kind or out of range reads
/// as its default, with one log line.
/// </summary>
public sealed class PlayerOptions
{
    static readonly ConditionalWeakTable<World, PlayerOptions> All = new();

    public static PlayerOptions Of(World world) => All.GetValue(world, static w => new PlayerOptions(w));

    /// <summary>Window sizes offered; the first is the default.</summary>
    public static readonly (int W, int H)[] Resolutions = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (1024, 576)];

    // the stored keys, beside the game's own
    public const string FullScreenKey = "Opt.FullScreen";
    public const string ResolutionKey = "Opt.Resolution";
    public const string VSyncKey = "Opt.VSync";
    public const string QualityKey = "Opt.Quality";
    public const string FpsKey = "Opt.FpsOverlay";
    public const string MasterKey = "Opt.MasterVolume";
    public const string MusicKey = "Opt.MusicVolume";
    public const string EffectsKey = "Opt.EffectsVolume";
    public const string VoiceKey = "Opt.VoiceVolume";
    public const string MuteUnfocusedKey = "Opt.MuteUnfocused";
    public const string SensitivityKey = "Opt.SteerSensitivity";
    public const string CentringKey = "Opt.SteerCentring";
    public const string TouchButtonsKey = "Opt.TouchButtons";
    public const string PauseStopsClockKey = "Opt.PauseStopsClock";
    public const string LargeTextKey = "Opt.LargeText";
    public const string ShapeCuesKey = "Opt.ShapeCues";
    /// <summary>The window's size as the player last dragged it ("1400x800"); cleared when a resolution is chosen.</summary>
    public const string WindowSizeKey = "Opt.WindowSize";

    readonly World _world;
    readonly Dictionary<string, int> _values = new();

    PlayerOptions(World world)
    {
        _world = world;
        Reload();
    }

    /// <summary>Grows with every change; the window and the screens re-apply when it moves.</summary>
    public int Version { get; private set; }

    readonly record struct Spec(int Default, int Min, int Max);

    static readonly Dictionary<string, Spec> Specs = new()
    {
        [FullScreenKey] = new(0, 0, 1),
        [ResolutionKey] = new(0, 0, Resolutions.Length - 1),
        [VSyncKey] = new(1, 0, 1),
        [QualityKey] = new(0, 0, 3),
        [FpsKey] = new(0, 0, 1),
        [MasterKey] = new(100, 0, 100),
        [MusicKey] = new(100, 0, 100),
        [EffectsKey] = new(100, 0, 100),
        [VoiceKey] = new(100, 0, 100),
        [MuteUnfocusedKey] = new(1, 0, 1),
        [SensitivityKey] = new(100, 10, 100),
        [CentringKey] = new(100, 10, 100),
        [TouchButtonsKey] = new(1, 0, 1),
        [PauseStopsClockKey] = new(0, 0, 1),
        [LargeTextKey] = new(0, 0, 1),
        [ShapeCuesKey] = new(0, 0, 1),
    };

    public static IEnumerable<string> Keys => Specs.Keys;
    public static int DefaultOf(string key) => Specs[key].Default;
    public static (int Min, int Max) RangeOf(string key) => (Specs[key].Min, Specs[key].Max);

    /// <summary>Reads every option from the store and the key bindings with them, and applies them.</summary>
    public void Reload()
    {
        var store = _world.Settings;
        foreach (var (key, spec) in Specs)
        {
            int v = spec.Default;
            if (store.HasKey(key))
            {
                bool isText = store.GetString(key, "\0") != "\0";
                int read = store.GetInt(key, int.MinValue);
                if (read == int.MinValue || (isText && !int.TryParse(store.GetString(key), out _)))
                    Log.Write($"setting {key}: not a whole number; using {spec.Default}");
                else if (read < spec.Min || read > spec.Max)
                    Log.Write($"setting {key}: {read} is outside {spec.Min}..{spec.Max}; using {spec.Default}");
                else v = read;
            }
            _values[key] = v;
        }
        _world.Controls.Load(store);
        Version++;
        Apply();
    }

    public int Get(string key) => _values.TryGetValue(key, out int v) ? v : Specs[key].Default;

    /// <summary>Sets an option (clamped to its range), stores it and applies it.</summary>
    public void Set(string key, int value)
    {
        var spec = Specs[key];
        value = Math.Clamp(value, spec.Min, spec.Max);
        if (_values.TryGetValue(key, out int old) && old == value) return;
        // a chosen resolution replaces a dragged window size
        if (key == ResolutionKey && _world.Settings.HasKey(WindowSizeKey)) _world.Settings.SetString(WindowSizeKey, "");
        _values[key] = value;
        _world.Settings.SetInt(key, value);
        Version++;
        Apply();
    }

    public void Toggle(string key) => Set(key, Get(key) == 0 ? 1 : 0);

    /// <summary>The window size to open with: the last one the player dragged, else the chosen resolution.</summary>
    public (int W, int H) WindowSize
    {
        get
        {
            var text = _world.Settings.GetString(WindowSizeKey, "");
            var parts = text.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
                && w is >= 640 and <= 7680 && h is >= 360 and <= 4320)
                return (w, h);
            return Resolution;
        }
    }

    /// <summary>
    /// The windowed size the window is using now, as it last said (a --size start, a drag, a chosen
    /// resolution); null until it says. Not stored: a size given for one run is not a choice.
    /// </summary>
    public (int W, int H)? SizeInUse { get; private set; }

    /// <summary>The window says which windowed size it is using.</summary>
    public void UseSize(int w, int h) => SizeInUse = (w, h);

    /// <summary>Grows each time the player picks a resolution, even the one already stored, so the window takes it.</summary>
    public int ResolutionPicks { get; private set; }

    /// <summary>The resolution row's text: the size in use, which need not be one of the offered sizes.</summary>
    public string ResolutionText
    {
        get
        {
            var (w, h) = SizeInUse ?? WindowSize;
            return $"{w} × {h}";
        }
    }

    /// <summary>Picks the offered size <paramref name="dir"/> steps on from the one in use (from the stored choice when the size in use is not offered).</summary>
    public void StepResolution(int dir)
    {
        int from = Array.IndexOf(Resolutions, SizeInUse ?? WindowSize);
        if (from < 0) from = Get(ResolutionKey);
        int n = Resolutions.Length;
        ResolutionPicks++;
        int to = ((from + dir) % n + n) % n;
        // the window takes it on its next frame; the row shows it at once
        SizeInUse = Resolutions[to];
        if (to == Get(ResolutionKey))
        {
            // the stored choice again (say after a --size start): nothing to store, but the window must take it
            if (_world.Settings.HasKey(WindowSizeKey)) _world.Settings.SetString(WindowSizeKey, "");
            Version++;
            return;
        }
        Set(ResolutionKey, to);
    }

    /// <summary>Remembers a window size the player dragged to.</summary>
    public void RememberWindowSize(int w, int h)
    {
        if (w < 640 || h < 360) return;
        _world.Settings.SetString(WindowSizeKey, $"{w}x{h}");
    }

    /// <summary>Stores the key bindings after a change on the controls screen.</summary>
    public void SaveControls()
    {
        _world.Controls.Save(_world.Settings);
        Version++;
    }

    /// <summary>Every option and binding back to its default.</summary>
    public void ResetControls()
    {
        _world.Controls.ResetToDefaults();
        Set(SensitivityKey, Specs[SensitivityKey].Default);
        Set(CentringKey, Specs[CentringKey].Default);
        SaveControls();
    }

    public bool FullScreen => Get(FullScreenKey) != 0;
    public (int W, int H) Resolution => Resolutions[Get(ResolutionKey)];
    public bool VSync => Get(VSyncKey) != 0;
    public QualityPreset Quality => (QualityPreset)Get(QualityKey);
    public bool ShowFps => Get(FpsKey) != 0;
    public bool MuteWhenUnfocused => Get(MuteUnfocusedKey) != 0;
    /// <summary>How quickly held steering keys reach full lock, 0.1..1 (1: at once).</summary>
    public float SteerSensitivity => Get(SensitivityKey) / 100f;
    /// <summary>How quickly the steering returns to centre when let go, 0.1..1 (1: at once).</summary>
    public float SteerCentring => Get(CentringKey) / 100f;
    public bool TouchButtons => Get(TouchButtonsKey) != 0;
    /// <summary>Off by default: the countdown runs on through a pause, as the game has always had it.</summary>
    public bool PauseStopsClock => Get(PauseStopsClockKey) != 0;
    public bool LargeText => Get(LargeTextKey) != 0;
    public bool ShapeCues => Get(ShapeCuesKey) != 0;

    /// <summary>Puts the sound volumes on the mix; the window applies the display options.</summary>
    void Apply()
    {
        var audio = _world.Audio;
        float master = Get(MasterKey) / 100f, effects = Get(EffectsKey) / 100f;
        audio.PlayerVolume = master;
        audio.SetBusVolume(AudioBus.Music, Get(MusicKey) / 100f);
        audio.SetBusVolume(AudioBus.Effects, effects);
        audio.SetBusVolume(AudioBus.Engine, effects);
        audio.SetBusVolume(AudioBus.Interface, effects);
        audio.SetBusVolume(AudioBus.Voice, Get(VoiceKey) / 100f);
        _world.Ui.TextScale = LargeText ? LargeTextScale : 1f;
    }

    /// <summary>How much larger body text is drawn with the larger-text assist.</summary>
    public const float LargeTextScale = 1.25f;
}
