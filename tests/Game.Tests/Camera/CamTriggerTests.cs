/*
 * Walks a kinematic sphere through a trigger zone in a headless runtime and records which of the
 * two static side events is heard. The scene builder fills in the trigger and the mover during
 * LoadSceneNow, so neither can be used before that call. The handlers come off in the finally
 * block because static events outlive the runtime and would carry them into later tests.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Camera;

namespace Hookline.Game.Tests.Camera;

/// <summary>The camera trigger: the character passing raises its side once and removes the zone;
/// anything else passes without a word.</summary>
public sealed class CamTriggerTests
{
    /// <summary>
    /// The lower-case "player" row shows that the tag is matched with regard to case.
    /// </summary>
    [Theory]
    [InlineData(true, "Player", "OnLeft", true)]
    [InlineData(false, "Player", "OnRight", true)]
    [InlineData(true, "Hook", "", false)]
    [InlineData(false, "player", "", false)]
    public void TriggerContact_RaisesTheSideOfAPlayerOnce_AndTheZoneGoes(bool isLeft, string tag, string heard, bool gone)
    {
        var lines = new List<string>();
        void Left() => lines.Add("OnLeft");
        void Right() => lines.Add("OnRight");
        CamTrigger.OnLeft += Left;
        CamTrigger.OnRight += Right;
        CamTrigger trigger = null!;
        SceneObject mover = null!;
        var scenes = new SceneCatalog();
        scenes.Add("test/cam-trigger", scene =>
        {
            SceneObject zone = scene.CreateObject("Zone");
            zone.Transform.Position = new Vec3(0f, 0f, 5f);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            trigger = zone.AddComponent<CamTrigger>();
            trigger.isLeft = isLeft;
            mover = scene.CreateObject("Mover");
            mover.Tag = tag;
            RigidBody body = mover.AddComponent<RigidBody>();
            body.IsKinematic = true;
            mover.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        try
        {
            using var runtime = new Runtime(scenes, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
            runtime.LoadSceneNow(0);
            runtime.RunFrames(3);
            // Steps of 0.25 take the mover from z = 0 to 9.75, past the zone at 5; a step is
            // shorter than the sphere's 0.6 width, so it can't jump the zone.
            for (int frame = 0; frame < 40; frame++)
            {
                mover.Transform.Position = new Vec3(0f, 0f, frame * 0.25f);
                runtime.RunFrame(1f / 30f);
            }

            // Comparing the whole list also fails a side raised twice.
            Assert.Equal(heard.Length == 0 ? [] : new[] { heard }, lines);
            Assert.Equal(gone, trigger.Object.IsDestroyed);
        }
        finally
        {
            CamTrigger.OnLeft -= Left;
            CamTrigger.OnRight -= Right;
        }
    }
}
