/*
 * Plays the same 67-frame round of input and camera changes, first to warm up and then between two
 * readings of the thread's allocation counter, which must not differ.
 */
namespace Hookline.Game.Tests.Camera;

public sealed class CameraFrameAllocationTests
{
    [Fact]
    public void PressesDragsAndFlights_WithBlendsAndLensEasing_AllocateNothingPerFrame()
    {
        using var scene = new CameraRigScene(stickOn: true);
        scene.Director.StartCamOff();

        // An aim (look camera), a release (centre camera), a flight widening and rolling, a landing.
        void Round(int i)
        {
            scene.Script.Press(new Vec2(270, 480));
            scene.Frames(2);
            scene.Script.MoveTo(new Vec2(260 + (i % 3), 440));
            scene.Frames(20);
            scene.Script.Release();
            scene.Frames(5);
            scene.Director.FOV_On();
            scene.Frames(10);
            scene.Director.SetDutch(i % 2 == 0 ? -1 : 1);
            scene.Frames(20);
            scene.Director.FOV_Off();
            scene.Frames(10);
        }

        // Warm-up: one-time costs such as JIT compilation and first-use buffers fall here, outside
        // the measurement.
        for (int i = 0; i < 5; i++)
        {
            Round(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round(i);
        }

        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured rounds really ended back on the centre camera.
        Assert.Same(scene.Centre, scene.Live);
        Assert.Equal(0, allocated);
    }
}
