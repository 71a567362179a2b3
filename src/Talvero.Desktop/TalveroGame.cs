using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// The window: drives the world once per update with the real frame time and draws it straight
/// into the window's back buffer. An offscreen target is used only where the frame differs from
/// the window: a multisampled frame, or a scripted size the window could not take (SDL's
/// offscreen driver cannot resize); that target is then stretched over the window.
/// </summary>
public sealed partial class TalveroGame : Microsoft.Xna.Framework.Game
{
    const float ScriptedFrameTime = 1f / 60f;

    readonly DesktopOptions _options;
    World _world = null!;
    readonly GraphicsDeviceManager _graphics;
    readonly InputMapper _input = new();
    SceneRenderer _scene = null!;
    UiRenderer _ui = null!;
    readonly List<UiDrawCommand> _uiCommands = new(256);
    AudioClip? _click;
    SpriteBatch _batch = null!;
    const int AtlasSize = 1024;
    Texture2D? _boldAtlas, _regularAtlas;
    RenderTarget2D? _target;
    // samples per pixel, chosen once the driver is known
    int _msaa;
    string? _renderer;
    bool _fixedSurface;
    // the last frame went through _target rather than straight to the back buffer
    bool _viaTarget;
    bool _savedThisFrame;
    AudioOutput? _audio;
    bool _audioTried;
    KeyboardState _lastKeys;
    int _framesDrawn;
    readonly System.Diagnostics.Stopwatch _updateClock = new();
    readonly System.Diagnostics.Stopwatch _drawClock = new();
    readonly System.Diagnostics.Stopwatch _wallClock = new();
    long _drawCalls;
    long _drawAllocated;
    long _triangles;
    long _uiTicks;
    int _allocFrames;
    int _staticBatches;
    int _staticTriangles;
    (int Full, int Partial, double LastMs) _rebuilds;
    int _cachedMeshes;
    float _shakeLeft;
    // --bench: per-frame sections, in stopwatch ticks
    readonly FrameSamples? _ours;
    readonly FrameSamples? _bare;
    BareLoop? _bareLoop;
    int _bareEffects;
    long _frameStart, _frameAllocStart, _stepTicks, _sceneTicks, _interfaceTicks, _presentStart, _stepAllocated, _drawAllocatedNow;
    // the game thread's CPU time at the frame's start, and what the frame used of it up to the present (ns)
    long _frameThreadStart, _frameThread;
    readonly Random _shakeRandom = new(5);

    /// <summary>The window over <paramref name="world"/>; <paramref name="start"/> comes from <see cref="ReadWindowStart"/>.</summary>
    public TalveroGame(DesktopOptions options, World world, WindowStart start) : this(options) => Use(world, start);

    /// <summary>The window alone, made while the world is still being made elsewhere; <see cref="Use"/> gives it the world before it runs.</summary>
    public TalveroGame(DesktopOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.IsScripted,
            IsFullScreen = options.FullScreen && !options.IsScripted,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Talvero Drive";
        if (options.BenchFrames > 0)
        {
            _ours = new FrameSamples(options.BenchFrames);
            if (options.BenchBare) _bare = new FrameSamples(options.BenchFrames);
        }
    }

    /// <summary>The world to run and the window's first mode and size (see <see cref="ReadWindowStart"/>).</summary>
    public void Use(World world, WindowStart start)
    {
        _world = world;
        PrepareOptions(start);
    }

    // With the bare loop, after the warm-up: a frame of ours records the scene's draws, then ours
    // and bare take turns frame by frame (both meet the same load on a shared machine), and
    // every cycle records again so that the bare loop keeps drawing what ours draws. The first
    // cycle warms the bare loop up and is not measured.
    static int BenchCyclePosition(int f) => (f - DesktopOptions.BenchWarmUp) % DesktopOptions.BenchCycle;
    bool IsRecordFrame(int f) => _bare != null && f >= DesktopOptions.BenchWarmUp && BenchCyclePosition(f) == 0;
    // ours at odd places, bare at even ones: a cycle ends on a bare frame, so does the run (its screenshot)
    bool IsBareFrame(int f) => _bare != null && f > DesktopOptions.BenchWarmUp && BenchCyclePosition(f) is > 0 and var p && p % 2 == 0;
    bool IsMeasured(int f) => _bare == null
        ? f >= DesktopOptions.BenchWarmUp
        : f >= DesktopOptions.BenchWarmUp + DesktopOptions.BenchCycle && !IsRecordFrame(f);
    bool BarePhase => IsBareFrame(_framesDrawn);

    /// <summary>Set once the graphics device works: failures before this are display failures.</summary>
    public bool GraphicsReady { get; private set; }
    public FontSystem Bold { get; private set; } = null!;
    public FontSystem Regular { get; private set; } = null!;
    public SceneRenderer Scene => _scene;
    /// <summary>Set when a screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }
    /// <summary>True while sound reaches a device.</summary>
    public bool SoundPlaying { get; private set; }

    /// <summary>The OpenGL renderer's name, where the driver gives it.</summary>
    public string? Renderer => _renderer;
    /// <summary>Samples per pixel of the frame (0: no anti-aliasing).</summary>
    public int Samples => _msaa;

    /// <summary>First-frame work started before the window opened; made here when the host gave none.</summary>
    public StartupWork? Startup { get; set; }
    // the first static merge, still being made on a worker until the first frame's scene is drawn
    StartupWork? _merging;

    protected override void LoadContent()
    {
        GraphicsReady = true;
        StartTrace.Mark("device made");
        var startup = Startup ?? StartupWork.Start(_world);
        // what needs only the device first, while the worker may still be building the world
        _renderer = Quality.GlRendererName();
        _msaa = Quality.Samples(_options.Msaa, _renderer);
        _fixedSurface = Quality.FixedSurface();
        _batch = new SpriteBatch(GraphicsDevice);
        _boldAtlas = SoftTextures.Atlas(GraphicsDevice, AtlasSize);
        _regularAtlas = SoftTextures.Atlas(GraphicsDevice, AtlasSize);
        Bold = LoadFont(startup.BoldFont, _boldAtlas);
        Regular = LoadFont(startup.RegularFont, _regularAtlas);
        // the sound device is opened once the first frame is shown (EndDraw)
        _ui = new UiRenderer(GraphicsDevice, Bold, Regular, _boldAtlas, _regularAtlas);
        _click = startup.Click;
        StartTrace.Mark("device content made");
        var statics = startup.WaitForWorld();
        // the world was made on a worker: it is this thread's from now on
        _world.MakeCurrent();
        _merging = startup;
        StartTrace.Mark("world handed over");
        _world.Device.Vibrated += OnVibrated;
        _scene = new SceneRenderer(GraphicsDevice, statics);
        _world.Loader.Switching += () => _audio?.CoverSceneBuild(_world.Audio);
        _world.Ui.Measure = _ui.Measure;
        _world.Ui.ButtonPressed += _ => { if (_click != null) _audio?.PlayOneShot(_click, 0.6f); };
        StartWindowInput();
        StartTrace.Mark("content loaded");
    }

    (int W, int H) FrameSize() => _options.IsScripted
        ? (_options.Width, _options.Height)
        : (Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth), Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight));

    void SamplePointer()
    {
        if (!IsActive) return;
        var (w, h) = FrameSize();
        var bb = GraphicsDevice.PresentationParameters.Bounds;
        // the frame is drawn at its own size and stretched over the window
        _pointer.Feed(_world.Ui, _windowInput?.Mouse, Mouse.GetState(), (float)w / Math.Max(1, bb.Width), (float)h / Math.Max(1, bb.Height));
    }

    readonly PointerFeed _pointer = new();

    static FontSystem LoadFont((byte[]? Data, string Tried) font, Texture2D atlas)
    {
        if (font.Data == null) throw new FontMissingException(font.Tried);
        var fonts = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            // glyphs go around the white square the interface's shapes are drawn from
            ExistingTexture = atlas,
            ExistingTextureUsedSpace = new Rectangle(0, 0, SoftTextures.AtlasWhite, SoftTextures.AtlasWhite),
        });
        fonts.AddFont(font.Data);
        return fonts;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_ours != null)
        {
            _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
            _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _frameThreadStart = ThreadClock.Nanoseconds();
            _stepTicks = _sceneTicks = _interfaceTicks = _stepAllocated = _drawAllocatedNow = 0;
            if (BarePhase) { base.Update(gameTime); return; }
        }
        _windowInput?.BeginFrame();
        ApplyOptions();
        var keys = Keyboard.GetState();
        if (IsActive && InputMapper.FullScreenToggle(keys, _lastKeys, _windowInput?.Tapped)) ToggleFullScreen();
        _lastKeys = keys;
        var pad = GamePad.GetState(PlayerIndex.One);
        float frameSeconds = _options.IsScripted ? ScriptedFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _world.Input = IsActive || _options.IsScripted ? _input.Sample(keys, pad, _windowInput?.Tapped, frameSeconds) : DrivingInput.None;
        FillRawInput(IsActive ? pad : default);
        if (IsActive) _world.Input = WithMouseLook(_world.Input, frameSeconds);

        var (fw, fh) = FrameSize();
        _world.Ui.SetScreenSize(fw, fh);
        // a scripted run with sound clicks the first frame so that the mixer has something to play
        if (_options.IsScripted && _options.Sound && _framesDrawn == 1 && _click != null) _audio?.PlayOneShot(_click);
        SamplePointer();
        float dt = _options.IsScripted ? ScriptedFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _world.MakeCurrent();
        _updateClock.Start();
        long stepAllocated = GC.GetAllocatedBytesForCurrentThread();
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt);
        if (_framesDrawn == 0) StartTrace.Mark("world stepped");
        _stepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - stepStart;
        _stepAllocated = GC.GetAllocatedBytesForCurrentThread() - stepAllocated;
        _updateClock.Stop();
        if (_world.QuitRequested) Exit();
        _audio?.Pump(_world.Audio, (float)gameTime.ElapsedGameTime.TotalSeconds);
        SoundPlaying = _audio is { IsSilent: false };
        UpdateShake(dt);
        base.Update(gameTime);
    }

    // the phone's buzz becomes a short screen shake, and a rumble on a connected pad
    void OnVibrated()
    {
        _shakeLeft = 0.3f;
        if (!_options.IsScripted) GamePad.SetVibration(PlayerIndex.One, 0.6f, 0.6f);
    }

    void UpdateShake(float dt)
    {
        if (_shakeLeft <= 0f) { _scene.Shake = default; return; }
        _shakeLeft -= dt;
        if (_shakeLeft <= 0f && !_options.IsScripted) GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
        float k = MathF.Max(0f, _shakeLeft / 0.3f) * 0.06f;
        _scene.Shake = new System.Numerics.Vector2(
            (float)(_shakeRandom.NextDouble() * 2 - 1) * k, (float)(_shakeRandom.NextDouble() * 2 - 1) * k);
    }

    protected override void Draw(GameTime gameTime)
    {
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var (w, h) = FrameSize();
        // the first frame pays for uploads and shader builds: time the others
        if (_framesDrawn == 1) { _wallClock.Start(); _updateClock.Reset(); }
        if (_framesDrawn >= 1) _drawClock.Start();
        if (BarePhase)
        {
            DrawBare(drawStart);
            _drawClock.Stop();
            return;
        }
        var bb = GraphicsDevice.PresentationParameters.Bounds;
        BeginFrame(w, h, _msaa > 0 || _fixedSurface || w != bb.Width || h != bb.Height, _msaa);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bool record = IsRecordFrame(_framesDrawn);
        if (record)
        {
            _bareLoop?.Dispose();
            _scene.Recorder = _bareLoop = new BareLoop();
        }
        if (_merging != null)
        {
            _merging.WaitForStaticMerge();
            _merging = null;
            StartTrace.Mark("static merge handed over");
        }
        _scene.Draw(_world, w, h);
        if (_framesDrawn == 0) StartTrace.Mark("scene drawn");
        _scene.Recorder = null;
        if (record) _bareEffects = _bareLoop!.Effects;
        long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _sceneTicks = uiStart - drawStart;
        _uiCommands.Clear();
        _world.Ui.SetScreenSize(w, h);
        _world.Ui.BuildDrawList(_uiCommands);
        _world.Ui.BuildOverlayDrawList(_uiCommands);
        _ui.Draw(_uiCommands, w, h);
        if (_framesDrawn == 0) StartTrace.Mark("interface drawn");
        _interfaceTicks = System.Diagnostics.Stopwatch.GetTimestamp() - uiStart;
        if (_framesDrawn >= 1) _uiTicks += _interfaceTicks;
        // once warm (atlases and buffers grown, code compiled) the draw path must not allocate:
        // count the second half of a scripted run
        _drawAllocatedNow = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (_options.IsScripted && _framesDrawn >= _options.Frames / 2)
        {
            _drawAllocated += _drawAllocatedNow;
            _allocFrames++;
        }
        if (_framesDrawn >= 1) { _drawCalls += _scene.DrawCalls + _ui.DrawCalls; _triangles += _scene.Triangles; }
        _staticBatches = _scene.StaticBatchCount;
        _staticTriangles = _scene.StaticTriangles;
        _rebuilds = (_scene.StaticRebuilds, _scene.StaticPartialRebuilds, _scene.LastStaticRebuildMs);
        _cachedMeshes = _scene.CachedMeshes;
        _presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_ours != null) _frameThread = ThreadClock.Nanoseconds() - _frameThreadStart;
        if (_viaTarget) Show(_target!);
        _drawClock.Stop();
        TakeScreenshotIfAsked();
        EndFrame();
        if (_options.IsScripted && _options.BenchFrames == 0 && _framesDrawn >= _options.Frames) Exit();
        base.Draw(gameTime);
    }

    /// <summary>Points the frame's drawing at the window's back buffer, or at an offscreen target of the frame's size.</summary>
    void BeginFrame(int w, int h, bool viaTarget, int samples)
    {
        _viaTarget = viaTarget;
        if (viaTarget)
        {
            if (_target == null || _target.Width != w || _target.Height != h || _target.MultiSampleCount != samples)
            {
                _target?.Dispose();
                _target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24, samples, RenderTargetUsage.PreserveContents);
            }
            GraphicsDevice.SetRenderTarget(_target);
        }
        else GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
    }

    /// <summary>Counts the frame; the last one of a run with --screenshot is saved before it is presented.</summary>
    void EndFrame()
    {
        _framesDrawn++;
        if (_options.Screenshot != null && _options.IsScripted && _framesDrawn == _options.Frames)
        {
            SaveScreenshot(_options.Screenshot);
            _savedThisFrame = true;
        }
    }

    /// <summary>Resolves the offscreen frame and stretches it over the window; the driver's wait for the picture lands here and in Present.</summary>
    void Show(RenderTarget2D target)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        var bb = GraphicsDevice.PresentationParameters.Bounds;
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(target, bb, Color.White);
        _batch.End();
    }

    /// <summary>The benchmark's yardstick: the recorded draws of the scene, nothing else, straight to the window without anti-aliasing.</summary>
    void DrawBare(long start)
    {
        var (w, h) = FrameSize();
        BeginFrame(w, h, _fixedSurface, 0);
        _bareLoop!.Draw(GraphicsDevice);
        _presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _frameThread = ThreadClock.Nanoseconds() - _frameThreadStart;
        _sceneTicks = _presentStart - start;
        if (_viaTarget) Show(_target!);
        EndFrame();
    }

    /// <summary>Milliseconds from the process's start to the first frame shown (with --first-frame).</summary>
    public double FirstFrameMs { get; private set; }

    protected override void EndDraw()
    {
        base.EndDraw();
        // the first frame is up: what it did not need may start now, the sound device among it
        // (scripted runs, screenshots and smoke tests, stay silent and skip the device, and so
        // does a run that ends with its first frame)
        _world.HoldBackgroundWork = false;
        if (_audio == null && !_audioTried && !(_options.IsScripted && !_options.Sound) && !_options.FirstFrame)
        {
            _audioTried = true;
            _audio = AudioOutput.Open();
        }
        if (_options.FirstFrame && FirstFrameMs == 0)
        {
            StartTrace.Mark($"first frame shown (collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {GC.GetTotalAllocatedBytes() >> 20} MB allocated)");
            FirstFrameMs = FirstFrameClock.SinceProcessStart();
            Exit();
        }
        if (_ours == null) return;
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocStart;
        // _framesDrawn already counts this frame
        int f = _framesDrawn - 1;
        // saving a picture is no part of a frame
        if (!IsMeasured(f) || _savedThisFrame) { }
        else if (!IsBareFrame(f))
            _ours.Add(_stepTicks, _sceneTicks, _interfaceTicks, end - _presentStart, end - _frameStart, _frameThread, allocated, _stepAllocated, _drawAllocatedNow, _scene.DrawCalls + _ui.DrawCalls, _scene.Triangles);
        else
            _bare!.Add(0, _sceneTicks, 0, end - _presentStart, end - _frameStart, _frameThread, allocated, 0, 0, _bareLoop!.DrawCalls, _bareLoop.Triangles);
        if (_framesDrawn >= _options.Frames) Exit();
    }

    /// <summary>The benchmark's figures (--bench, --bench-bare).</summary>
    public string BenchReportText() => _ours == null ? ""
        : BenchReport.Format(_world.Loader.ActiveSceneName, _options.Width, _options.Height, _msaa, _renderer, DesktopOptions.BenchWarmUp, _ours, _bare)
          + (_bare != null ? $"\n  bare loop: {_bareEffects} effects set up once, one per material" : "");

    /// <summary>One line of figures for --stats.</summary>
    public string StatsLine()
    {
        int n = Math.Max(1, _framesDrawn - 1);
        return $"Talvero stats: {_framesDrawn} frames at {_options.Width}x{_options.Height} msaa {_msaa} ({(_viaTarget ? "offscreen target" : "straight to the window")}, {_renderer ?? "renderer unknown"}); after the first: "
               + $"wall {_wallClock.Elapsed.TotalMilliseconds / n:0.00} ms/frame, update {_updateClock.Elapsed.TotalMilliseconds / n:0.00} ms, "
                + $"draw submit {_drawClock.Elapsed.TotalMilliseconds / n:0.00} ms (interface {_uiTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / n:0.00} ms), {_drawCalls / n} draw calls, {_triangles / n} triangles, "
               + $"{_staticBatches} static batches ({_staticTriangles} triangles, {_rebuilds.Full} merges, {_rebuilds.Partial} partial, last {_rebuilds.LastMs:0.0} ms), {_cachedMeshes} cached meshes, "
               + $"draw path allocated {_drawAllocated} B over the last {_allocFrames} frames";
    }

    /// <summary>Saves the frame just drawn, from the offscreen target or, before it is presented, the back buffer.</summary>
    void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // write beside, then move: a reader never sees half a picture
            string temp = path + ".part";
            using (var fs = File.Create(temp))
            {
                // reading pixels back does not wait for a software rasteriser still drawing them
                DrawingDone.Wait(GraphicsDevice);
                if (_viaTarget && _target != null) _target.SaveAsPng(fs, _target.Width, _target.Height);
                else
                {
                    var bb = GraphicsDevice.PresentationParameters.Bounds;
                    var pixels = new Color[bb.Width * bb.Height];
                    GraphicsDevice.GetBackBufferData(pixels);
                    using var copy = new Texture2D(GraphicsDevice, bb.Width, bb.Height);
                    copy.SetData(pixels);
                    copy.SaveAsPng(fs, bb.Width, bb.Height);
                }
            }
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"could not write {path}: {e.Message}";
        }
    }

    protected override void UnloadContent()
    {
        _bareLoop?.Dispose();
        _windowInput?.Dispose();
        _audio?.Dispose();
        _target?.Dispose();
        _scene?.Dispose();
        _ui?.Dispose();
        _batch?.Dispose();
        _boldAtlas?.Dispose();
        _regularAtlas?.Dispose();
        base.UnloadContent();
    }
}

public sealed class FontMissingException(string tried)
    : Exception($"no TrueType font found (tried {tried}); install fonts-dejavu-core");
