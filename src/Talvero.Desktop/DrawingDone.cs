using Microsoft.Xna.Framework.Graphics;

namespace Talvero.Desktop;

/// <summary>
/// Waits until the device has finished every draw given so far. Reading a render target back
/// (a screenshot) does not wait by itself on every driver: Mesa's threaded software rasteriser
/// hands back the tiles it has drawn so far, so a picture could lose parts of its last draws.
/// An occlusion query is complete only once the commands before it are done.
/// </summary>
public static class DrawingDone
{
    public static void Wait(GraphicsDevice device)
    {
        using var query = new OcclusionQuery(device);
        query.Begin();
        query.End();
        // done once the query, and so everything drawn before it, has been carried out; a driver
        // that never answers is given up on after a while rather than hanging the game
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!query.IsComplete && waited.ElapsedMilliseconds < 5000) Thread.Yield();
    }
}
