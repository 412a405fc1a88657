/*
 * Runs an otherwise empty game loop until its own clock reaches a limit, then prints the measured
 * frame rate. Update advances the clock and asks to exit, Draw clears the screen and passes the
 * same clock to the meter, and OnExiting prints the meter's report.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace RailFist.Desktop.Hosting;

/// <summary>The yardstick for frame rates: a window that only clears and presents, set up like the game's.</summary>
public sealed class BareLoopGame : Microsoft.Xna.Framework.Game
{
    readonly FrameRateMeter meter = new();
    readonly double exitAt;
    readonly GraphicsDeviceManager graphics;
    double elapsed;

    public BareLoopGame(int width, int height, double exitAt)
    {
        this.exitAt = exitAt;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void Update(GameTime gameTime)
    {
        // A step counts for at most 0.1 s, so a stall of 0.5 s adds only 0.1 and the loop then
        // outlasts exitAt in real time.
        elapsed += Math.Min(0.1, gameTime.ElapsedGameTime.TotalSeconds);
        if (elapsed >= exitAt) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        meter.Frame(elapsed);
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Console.WriteLine(meter.Report(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight));
        base.OnExiting(sender, args);
    }
}
