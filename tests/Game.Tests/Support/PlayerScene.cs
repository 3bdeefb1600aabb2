using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Player;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// A headless runtime over a code-built run: ground pieces tagged "Ground" (each a box with its
/// <see cref="ColliderDisabled"/>) and a small stand-in of the character — origin at the feet, a
/// capsule reaching 2 cm below it on a dynamic body with rotation frozen, facing world +z with its own
/// −forward, with the mover, the facing, the animation control and the ragdoll switch, its body on the
/// layer the aim ray ignores. Unlike the shipped character it has no gravity (drag soaks up what the
/// solver leaves), so that every move measured is the mover's own; the run sandbox's tests play the
/// shipped character. Disposing it destroys the scene and with it every subscription.
/// </summary>
public sealed class PlayerScene : IDisposable
{
    public const string SceneName = "test/player";
    public const float FrameTime = 1f / 60f;
    public const float Speed = 6f;

    public const float Drag = 10f;
    public const int IgnoreRayLayer = 2;

    public static readonly Vec3 Facing = new(0f, 180f, 0f);
    public static readonly Vec3 FacingLeft = new(0f, 150f, 0f);
    public static readonly Vec3 FacingRight = new(0f, 210f, 0f);

    private readonly Action<Scene, PlayerScene>? _extra;

    public PlayerScene(Vec3 feet, Action<Scene, PlayerScene>? extra = null, bool withCharacter = true, int bones = 0)
    {
        _extra = extra;
        GameClock.TimeScale = 1f;
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, scene => Build(scene, feet, withCharacter, bones));
        Runtime = new Runtime(scenes, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = Script };
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public ScriptedInput Script { get; } = new();

    public SceneObject Character { get; private set; } = null!;

    public SceneObject Model { get; private set; } = null!;

    public PersMover Mover { get; private set; } = null!;

    public PersRotate Rotate { get; private set; } = null!;

    public AnimationControl Animation { get; private set; } = null!;

    public RagdollActivator Ragdoll { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public TrailRenderer Trail { get; private set; } = null!;

    public CapsuleCollider Capsule { get; private set; } = null!;

    public Template Dust { get; } = Template.Build("dust", root => root.AddComponent<DustMark>());

    public List<RigidBody> Bones { get; } = [];

    public int State => Animator.GetInteger("state");

    public Vec3 Position => Character.Transform.Position;

    public IReadOnlyList<string> LogLines => Runtime.Log.Lines;

    /// <summary>Live dust copies in the scene.</summary>
    public int DustCount
    {
        get
        {
            int count = 0;
            foreach (SceneObject root in Scene.Roots)
            {
                if (!root.IsDestroyed && root.GetComponent<DustMark>() is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>A ground piece: a static box tagged "Ground" whose collider switch lists its box.</summary>
    public static SceneObject Ground(Scene scene, string name, Vec3 center, Vec3 size)
    {
        SceneObject piece = scene.CreateObject(name);
        piece.Tag = "Ground";
        piece.Transform.Position = center;
        BoxCollider box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        piece.AddComponent<ColliderDisabled>().colls = [box];
        return piece;
    }

    public void Frame() => Runtime.RunFrame(FrameTime);

    public void Frames(int count) => Runtime.RunFrames(count, FrameTime);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.Fail($"the condition did not hold within {maxFrames} frames");
    }

    /// <summary>Starts the run the way the start screen does.</summary>
    public void StartRun()
    {
        Mover.StartGameplay();
        Animation.StartGameplay();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private void Build(Scene scene, Vec3 feet, bool withCharacter, int bones)
    {
        if (withCharacter)
        {
            BuildCharacter(scene, feet, bones);
        }

        _extra?.Invoke(scene, this);
    }

    private void BuildCharacter(Scene scene, Vec3 feet, int bones)
    {
        Character = scene.CreateObject("Character");
        Character.Tag = "Player";
        Character.Layer = IgnoreRayLayer;
        Character.Transform.Position = feet;
        Character.Transform.EulerAngles = Facing;
        Capsule = Character.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.4f;
        Capsule.Height = 1.8f;
        Capsule.Center = new Vec3(0f, 0.88f, 0f);
        RigidBody body = Character.AddComponent<RigidBody>();
        body.Mass = 60f;
        body.FreezeRotation = true;
        body.UseGravity = false;
        body.Drag = Drag;

        Model = scene.CreateObject("Model", Character);
        Animator = Model.AddComponent<Animator>();
        Trail = Model.AddComponent<TrailRenderer>();
        Trail.Enabled = false;
        Trail.Time = 0.1f;
        for (int i = 0; i < bones; i++)
        {
            SceneObject bone = scene.CreateObject($"Bone {i}", Model);
            bone.Transform.LocalPosition = new Vec3(0f, 0.5f + (0.4f * i), 0f);
            BoxCollider boneBox = bone.AddComponent<BoxCollider>();
            boneBox.Size = new Vec3(0.2f);
            boneBox.Enabled = false;
            RigidBody boneBody = bone.AddComponent<RigidBody>();
            boneBody.IsKinematic = true;
            boneBody.UseGravity = false;
            Bones.Add(boneBody);
        }

        Mover = Character.AddComponent<PersMover>();
        Mover.playerSpeed = Speed;
        Mover._animator = Animator;
        Mover._trail = Trail;
        Mover._dust = Dust;
        Rotate = Character.AddComponent<PersRotate>();
        Rotate._toForward = Facing;
        Rotate._toLeft = FacingLeft;
        Rotate._toRight = FacingRight;
        Animation = Character.AddComponent<AnimationControl>();
        Animation._animator = Animator;
        Ragdoll = Character.AddComponent<RagdollActivator>();
        Ragdoll._animator = Animator;
        Ragdoll._bones = [.. Bones];
        foreach (RigidBody bone in Bones)
        {
            Ragdoll.boxes.Add(bone.GetComponent<BoxCollider>()!);
        }
    }
}
