/*
 * Plays one input script through the sandbox/run scene in two separate runtimes and requires each
 * frame to match bit for bit. Play runs the frames and turns each into a line of text, and
 * Describe adds the poses by walking down from every root object. The two runs share the content
 * library, but each parses the script anew. Each also starts from time scale 1, because
 * GameClock.TimeScale is static and would carry over from the first run to the second.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Tests.Program;

/// <summary>The same script played twice through the real game gives the same run, frame by frame.</summary>
public sealed class ScriptedReplayTests
{
    [Fact]
    public void RunSandboxScript_PlayedTwice_GivesBitIdenticalPosesEveryFrame()
    {
        ContentLibrary library = ContentLibrary.Open(GameScenes.Types());
        string script = File.ReadAllText(Path.Combine(library.Root, "scripts", "run-sandbox.txt"));

        List<string> first = Play(library, script);
        List<string> second = Play(library, script);

        // The script throws, flies and lands: the runner must have moved for the comparison to mean anything.
        Assert.True(first.Count > 200, $"only {first.Count} frames were played");
        Assert.NotEqual(first[0], first[^1]);
        for (int frame = 0; frame < first.Count; frame++)
        {
            Assert.True(first[frame] == second[frame], $"frame {frame + 1} differs:\n{first[frame]}\n{second[frame]}");
        }

        Assert.Equal(first.Count, second.Count);
    }

    // One line per frame: the time scale and the world pose of every active object, as raw bits.
    private static List<string> Play(ContentLibrary library, string script)
    {
        GameClock.TimeScale = 1f;
        var frames = new List<string>();
        var input = ScriptedInput.Parse(script, "run-sandbox.txt");
        using (var runtime = new Runtime(GameScenes.Build(library), new GameLog(toStandardOutput: false)) { RethrowHookErrors = true, InputSource = input })
        {
            runtime.LoadSceneNow("sandbox/run");
            // The script normally ends the run by asking to quit; 1000 frames, under 17 seconds of
            // play, is the ceiling if it does not.
            while (!input.QuitRequested && frames.Count < 1000)
            {
                // The step is a constant, as measured time would differ between the two runs.
                runtime.RunFrame(1f / 60f);
                var line = new System.Text.StringBuilder();
                // Raw bits show differences that rounded text could hide, and tell 0 from -0. A
                // time scale of 1 is written as 1065353216.
                line.Append(BitConverter.SingleToUInt32Bits(GameClock.TimeScale));
                foreach (SceneObject root in runtime.Scene.Roots)
                {
                    Describe(root, line);
                }

                frames.Add(line.ToString());
            }
        }

        // The run may have changed the static time scale, so it is put back for whatever runs
        // next.
        GameClock.TimeScale = 1f;
        return frames;
    }

    private static void Describe(SceneObject obj, System.Text.StringBuilder line)
    {
        // An inactive object is left out together with its children, so an object active in just
        // one of the runs makes the lines differ.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Vec3 p = obj.Transform.Position;
        Quaternion q = obj.Transform.Rotation;
        line.Append(' ').Append(obj.Name).Append('=')
            .Append(BitConverter.SingleToUInt32Bits(p.X)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(p.Y)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(p.Z)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(q.X)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(q.Y)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(q.Z)).Append(',')
            .Append(BitConverter.SingleToUInt32Bits(q.W));
        // Children are written in list order, so a different order also counts as a difference.
        foreach (SceneObject child in obj.Children)
        {
            Describe(child, line);
        }
    }
}
