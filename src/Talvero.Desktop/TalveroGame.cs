using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// The window: drives the world once per update with the real frame time, draws it into an
/// offscreen target (so screenshots have the asked size even where the window cannot be
/// resized, as under SDL's offscreen driver) and shows that target.
/// </summary>
public sealed class TalveroGame : Microsoft.Xna.Framework.Game
{
    const float ScriptedFrameTime = 1f / 60f;

    readonly DesktopOptions _options;
    readonly World _world;
    readonly GraphicsDeviceManager _graphics;
    readonly InputMapper _input = new();
    SceneRenderer _scene = null!;
    SpriteBatch _batch = null!;
    RenderTarget2D? _target;
    AudioOutput? _audio;
    KeyboardState _lastKeys;
    int _framesDrawn;
    float _shakeLeft;
    readonly Random _shakeRandom = new(5);

    public TalveroGame(DesktopOptions options, World world)
    {
        _options = options;
        _world = world;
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
        world.Device.Vibrated += OnVibrated;
    }

    /// <summary>Set once the graphics device works: failures before this are display failures.</summary>
    public bool GraphicsReady { get; private set; }
    public FontSystem Bold { get; private set; } = null!;
    public FontSystem Regular { get; private set; } = null!;
    public SceneRenderer Scene => _scene;
    /// <summary>Set when a screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    protected override void LoadContent()
    {
        GraphicsReady = true;
        _batch = new SpriteBatch(GraphicsDevice);
        _scene = new SceneRenderer(GraphicsDevice);
        Bold = LoadFont(FontLocator.FindBold(out var triedBold), triedBold);
        Regular = LoadFont(FontLocator.FindRegular(out var triedRegular), triedRegular);
        _audio = AudioOutput.Open();
    }

    static FontSystem LoadFont(string? path, string tried)
    {
        if (path == null) throw new FontMissingException(tried);
        var fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
        fonts.AddFont(File.ReadAllBytes(path));
        return fonts;
    }

    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        if (IsActive && InputMapper.FullScreenToggle(keys, _lastKeys)) ToggleFullScreen();
        _lastKeys = keys;
        var pad = GamePad.GetState(PlayerIndex.One);
        _world.Input = IsActive || _options.IsScripted ? _input.Sample(keys, pad) : DrivingInput.None;

        float dt = _options.IsScripted ? ScriptedFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _world.MakeCurrent();
        _world.Step(dt);
        if (_world.QuitRequested) Exit();
        _audio?.Pump(_world.Audio);
        UpdateShake(dt);
        base.Update(gameTime);
    }

    void ToggleFullScreen()
    {
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        _graphics.ApplyChanges();
    }

    void OnVibrated() => _shakeLeft = 0.3f;

    void UpdateShake(float dt)
    {
        if (_shakeLeft <= 0f) { _scene.Shake = default; return; }
        _shakeLeft -= dt;
        float k = MathF.Max(0f, _shakeLeft / 0.3f) * 0.06f;
        _scene.Shake = new System.Numerics.Vector2(
            (float)(_shakeRandom.NextDouble() * 2 - 1) * k, (float)(_shakeRandom.NextDouble() * 2 - 1) * k);
    }

    protected override void Draw(GameTime gameTime)
    {
        int w = _options.IsScripted ? _options.Width : Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
        int h = _options.IsScripted ? _options.Height : Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (_target == null || _target.Width != w || _target.Height != h)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24, 4, RenderTargetUsage.PreserveContents);
        }
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        _scene.Draw(_world, w, h);
        GraphicsDevice.SetRenderTarget(null);

        GraphicsDevice.Clear(Color.Black);
        var bb = GraphicsDevice.PresentationParameters.Bounds;
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_target, bb, Color.White);
        _batch.End();

        _framesDrawn++;
        if (_options.IsScripted && _framesDrawn >= _options.Frames)
        {
            if (_options.Screenshot != null) SaveScreenshot(_target, _options.Screenshot);
            Exit();
        }
        base.Draw(gameTime);
    }

    void SaveScreenshot(RenderTarget2D target, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // write beside, then move: a reader never sees half a picture
            string temp = path + ".part";
            using (var fs = File.Create(temp)) target.SaveAsPng(fs, target.Width, target.Height);
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"could not write {path}: {e.Message}";
        }
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _target?.Dispose();
        _scene?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}

public sealed class FontMissingException(string tried)
    : Exception($"no TrueType font found (tried {tried}); install fonts-dejavu-core");
