/*
 * Measures that a running scene allocates no managed memory once it has warmed up. The scene
 * combines a mesh, looping particles, a fitted grid with images and text, a held joystick and a
 * world-space canvas that faces the camera. Run feeds changing input and steps the host; it is
 * called once to warm up and once between two readings of the allocation counter.
 */
using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Rendering;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_interface_with_a_held_joystick_allocates_nothing_per_frame()
    {
        Joystick? stick = null;
        using var ui = new UiFixture(f =>
        {
            var camera = f.World.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            f.World.CreateObject("box").AddComponent<MeshRenderer>();
            var smoke = f.World.CreateObject("smoke").AddComponent<ParticleEffect>();
            // Looping from the start keeps the effect going through all the measured frames.
            smoke.loop = smoke.playOnStart = true;

            var grid = f.Element("grid", new Vector2(640, 600), new Vector2(400, 200));
            var layout = f.With<GridLayoutGroup>(grid);
            f.With<ContentSizeFitter>(grid).verticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 6; i++)
            {
                var cell = f.World.CreateObject($"cell{i}", grid.Transform).AddComponent<UIRect>();
                f.With<Image>(cell).type = ImageType.Filled;
                f.World.CreateObject("label", cell.Transform).AddComponent<Text>().text = "$100";
            }
            stick = f.World.CreateObject("stick", f.Canvas.Transform).AddComponent<Joystick>();

            var worldCanvas = f.World.CreateObject("panel").AddComponent<Canvas>();
            worldCanvas.renderMode = CanvasRenderMode.WorldSpace;
            worldCanvas.faceCamera = true;
            f.World.CreateObject("icon", worldCanvas.Transform).AddComponent<Image>();
        });

        // Presses the stick before the measurement; the frames in Run keep the pointer held, so it
        // is never released.
        ui.Frame(new Vector2(300, 200), true);
        var x = 300f;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Sweeps x from 300 to 401 and back to 300, so the stick's direction keeps
                // changing.
                x = x > 400 ? 300 : x + 1;
                InputState.BeginFrame();
                InputState.SetPointer(new Vector2(x, 220), true);
                // W goes down and up on alternate frames, so key changes are measured as well.
                InputState.SetKey(Key.W, i % 2 == 0);
                ui.Host.Step();
            }
        }
        // Lets one-time costs such as JIT compilation and growing buffers fall outside the
        // measurement; 200 frames are almost two full sweeps.
        Run(200);
        // Counts this thread only, so allocations on other threads do not disturb the result or
        // show up in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the held stick was really part of the measured frames.
        Assert.True(stick!.IsHeld);
        Assert.Equal(0, allocated);
    }
}
