using Hookline.Game.Input;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Performance;

public sealed class SteadyFrameAllocationTests
{
    private static int _vectors;

    [Fact]
    public void HeldDrag_AllocatesNothingPerFrame_WithTheJoyStickRaisingEveryFrame()
    {
        using var scene = new JoyStickScene(withListener: false);
        Action<Vec2> hear = CountVector;
        JoyStick.OutputVector += hear;
        try
        {
            scene.Script.Press(new Vec2(100, 100));
            scene.Script.MoveTo(new Vec2(200, 300));
            scene.Runtime.RunFrames(30);
            _vectors = 0;

            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Runtime.RunFrames(300);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(300, _vectors);
            Assert.Equal(0, allocated);
        }
        finally
        {
            JoyStick.OutputVector -= hear;
        }
    }

    private static void CountVector(Vec2 vector) => _vectors++;
}
