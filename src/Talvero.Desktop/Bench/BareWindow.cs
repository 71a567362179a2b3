using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Talvero.Desktop;

/// <summary>
/// The cold-start yardstick: a MonoGame window of the game's size that clears and shows one
/// frame, nothing loaded, then closes.
/// </summary>
public sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    readonly GraphicsDeviceManager _graphics;
    bool _drawn;

    public BareWindow(int width, int height)
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Milliseconds from the process's start to the first frame shown.</summary>
    public double FirstFrameMs { get; private set; }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_drawn) return;
        _drawn = true;
        FirstFrameMs = FirstFrameClock.SinceProcessStart();
        Exit();
    }
}

/// <summary>Time since the process started, for the first-frame figures.</summary>
public static class FirstFrameClock
{
    public static double SinceProcessStart()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
