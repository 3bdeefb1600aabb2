using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Ui;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// A headless runtime over two tutorial zones at z 10 (a prompt zone) and z 20 (a zone named
/// "ShootThigger"), the shipped aiming and shoot prompts on a canvas, and a weightless visitor body that
/// the test moves by hand. Disposing it destroys the scene and puts the time scale back to 1.
/// </summary>
public sealed class TutorScene : IDisposable
{
    public const string SceneName = "test/tutor";

    public TutorScene()
    {
        GameClock.TimeScale = 1f;
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, Build);
        Runtime = new Runtime(scenes) { RethrowHookErrors = true, InputSource = Script };
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public ScriptedInput Script { get; } = new();

    public SceneObject Visitor { get; private set; } = null!;

    public SceneObject PromptZone { get; private set; } = null!;

    public SceneObject ShootZone { get; private set; } = null!;

    public SceneObject Prompt { get; private set; } = null!;

    public SceneObject ShootPrompt { get; private set; } = null!;

    public void Frame() => Runtime.RunFrame(1f / 60f);

    public void Frames(int count) => Runtime.RunFrames(count, 1f / 60f);

    /// <summary>Puts the visitor at a point and runs two frames, so that the overlap is seen.</summary>
    public void MoveVisitor(float z)
    {
        Visitor.Transform.Position = new Vec3(0f, 0f, z);
        Frames(2);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private void Build(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Prompt = GameContent.Copy("ui/tutorial-prompt");
        scene.Add(Prompt, canvas);
        ShootPrompt = GameContent.Copy("ui/shoot-prompt");
        scene.Add(ShootPrompt, canvas);

        PromptZone = Zone(scene, "Tutor zone", 10f);
        ShootZone = Zone(scene, TutorTrigger.SHOOT_ZONE, 20f);

        Visitor = scene.CreateObject("Visitor");
        Visitor.Transform.Position = new Vec3(0f, 0f, -10f);
        Visitor.AddComponent<SphereCollider>().Radius = 0.3f;
        RigidBody body = Visitor.AddComponent<RigidBody>();
        body.UseGravity = false;
    }

    private SceneObject Zone(Scene scene, string name, float z)
    {
        SceneObject zone = scene.CreateObject(name);
        zone.Transform.Position = new Vec3(0f, 0f, z);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vec3(4f, 2f, 1f);
        box.IsTrigger = true;
        TutorTrigger trigger = zone.AddComponent<TutorTrigger>();
        trigger._tutorUI = Prompt;
        trigger._tutorShoot = ShootPrompt;
        return zone;
    }
}
