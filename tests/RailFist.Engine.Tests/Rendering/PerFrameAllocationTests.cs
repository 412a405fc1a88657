/*
 * Runs a scene with particles, a trail, sprites and a full UI, and checks that its frames allocate
 * no managed memory once warmed up. The same Run is played twice: first to let buffers and caches
 * fill, then between two readings of the thread's allocation counter.
 */
using System.Numerics;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.Rendering;

public class PerFrameAllocationTests
{
    [Fact]
    public void A_running_world_and_ui_allocate_nothing_per_frame()
    {
        using var t = new TestScene();
        var dust = t.Object("Dust").AddComponent<ParticleSystem>();
        dust.EmissionRate = 200f;
        dust.StartLifetime = new FloatRange(0.2f, 0.6f);
        dust.Gravity = new Vector3(0f, -9.8f, 0f);
        dust.Damping = 0.5f;
        dust.UseColorOverLifetime = true;
        var blade = t.Object("Blade");
        blade.AddComponent<TrailRenderer>();
        for (int i = 0; i < 20; i++) t.Object("Tile" + i).AddComponent<SpriteRenderer>().Transform.Position = new Vector3(i, 0f, 20 - i);

        var canvas = t.Canvas("Hud");
        canvas.GameObject.AddComponent<PanelGroup>().Alpha = 0.8f;
        var score = RectTransform.Create("Score", canvas.Transform);
        score.Stretch(40f, 900f, 40f, 40f);
        var label = score.GameObject.AddComponent<Label>();
        // Mixed scripts, a colour tag and a wrapping line take the label through its costlier
        // layout work.
        label.Value = "连击 <color=#BCFF00FF>12</color> combo, a long line that wraps over the width";
        label.Shadow = true;
        var pause = TestScene.Button("Pause", canvas.Transform, 0, 0, 100, 100);
        var list = TestScene.Place("List", canvas.Transform, 400, 100, 400, 300).GameObject.AddComponent<ScrollSnapList>();
        var content = RectTransform.Create("Content", list.Transform);
        for (int i = 0; i < 3; i++) RectTransform.Create("Page" + i, content.Transform);
        // Inside the 100 by 100 pause button, so hovering is worked out as well; the last assert
        // relies on it.
        t.Input.Pointer = new Vector2(50f, 50f);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                blade.Transform.Position = new Vector3(MathF.Sin(i * 0.3f), MathF.Cos(i * 0.3f), 0f);
                if (i % 10 == 0) t.Input.TouchesBegan.Add(new Vector2(1500f, 500f)); // a fight tap past the UI
                t.Frame();
            }
        }

        // Without this first pass, one-time work such as growing lists and compiling methods would
        // be counted as per-frame cost.
        Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero bytes would mean little if nothing had been drawn or
        // emitted.
        Assert.True(t.Scene.Graphics.RenderList.Count > 20 && t.Scene.Ui.DrawList.Items.Length == 2 && dust.ParticleCount > 0);
        Assert.True(pause.IsHovered);
    }
}
