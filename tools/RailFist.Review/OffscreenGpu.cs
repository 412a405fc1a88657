using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace RailFist.Review;

/// <summary>
/// A graphics device without a visible window, for drawing the sheets with the game's own renderer.
/// GL work belongs to the thread that made the context, so every call runs on one thread of its own;
/// <see cref="Run{T}"/> hands work to it and waits. One device serves the whole process.
/// </summary>
public sealed class OffscreenGpu
{
    static readonly Lazy<OffscreenGpu> shared = new(() => new OffscreenGpu(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's device, made on first use.</summary>
    public static OffscreenGpu Shared => shared.Value;

    readonly BlockingCollection<Action> work = new();
    GraphicsDevice? device;

    OffscreenGpu()
    {
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try { device = HiddenWindow.Open(); }
            catch (Exception e) { failure = e; }
            ready.Set();
            if (failure != null) return;
            foreach (var job in work.GetConsumingEnumerable()) job();
        })
        { IsBackground = true, Name = "review gpu" };
        thread.Start();
        ready.Wait();
        if (failure != null)
            throw new UnavailableException($"no graphics device for the review sheets ({failure.Message}); try under xvfb-run -a", failure);
    }

    /// <summary>Runs <paramref name="job"/> on the device's thread and returns what it returns (or throws what it throws).</summary>
    public T Run<T>(Func<GraphicsDevice, T> job)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = job(device!); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    public void Run(Action<GraphicsDevice> job) => Run(d => { job(d); return 0; });

    /// <summary>No device could be made (no display, no GL).</summary>
    public sealed class UnavailableException(string message, Exception inner) : Exception(message, inner);

    /// <summary>The smallest game that owns a device: its window is never shown and its loop never runs.</summary>
    sealed class HiddenWindow : Microsoft.Xna.Framework.Game
    {
        public static GraphicsDevice Open()
        {
            var game = new HiddenWindow();
            var manager = new GraphicsDeviceManager(game)
            {
                PreferredBackBufferWidth = 64,
                PreferredBackBufferHeight = 64,
                GraphicsProfile = GraphicsProfile.HiDef,
                SynchronizeWithVerticalRetrace = false,
            };
            ((IGraphicsDeviceManager)manager).CreateDevice();
            return game.GraphicsDevice;
        }
    }
}
