/*
 * Builds one level twice, as a scene of components through BuildWrapped and as a bare Jitter world
 * in RawWorld, then steps the two alternately and compares their times. Run owns the loop: each
 * turn times one RunFrame, then one StepOnce with the same loop index, and the medians and ratios
 * come from the two tick arrays. The tables and the position helpers feed both builders, so a
 * change there reaches both worlds. Contact normals are gathered on the side by NormalTally, whose
 * static counters Run clears before the scene is loaded.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using EngineBody = Hookline.Engine.Physics.RigidBody;
using EngineHinge = Hookline.Engine.Physics.HingeJoint;
using JBody = Jitter2.Dynamics.RigidBody;
using LibraryHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Hookline.Bench;

/// <summary>
/// A level-sized physics world stepped through our wrapper (the runtime, components and the physics
/// world with its contact stream) and, in the same run, the same world through plain library calls.
/// The level is a strip of 600 boxes 450 units long (590 ground pieces with gaps, 10 side walls); a
/// capsule character runs across it and back, moved by position writes at 9 units/s; 3 kinematic hook
/// spheres fly ahead of it; 10 enemy capsules slide into the walls; an 11-bone ragdoll falls onto the
/// strip. Prints the contact reports handed out, the share of floor and wall contacts whose normal
/// is exactly a world axis, the ratio of the median step times over the warm tail, over the first
/// 10,000 steps and over the whole run, and the bytes allocated per step.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>
    /// Must stay above WarmupSteps: the difference, here 6,000, is the length of the warm tail and
    /// the divisor of the bytes per step.
    /// </summary>
    private const int Steps = 16000;

    // Two laps there and back (a lap is 2 × 448 units at 9 units/s, about 5,000 steps), so that the
    // measured steps see neither first-time growth nor the just-in-time compiler's later tiers.
    private const int WarmupSteps = 10000;
    private const int GroundPieces = 590;
    private const int Walls = 10;
    /// <summary>
    /// Enemy i starts at the z of wall i and on its side, so a count above Walls would leave the
    /// extra enemies with nothing to slide into.
    /// </summary>
    private const int Enemies = 10;
    private const int Hooks = 3;
    private const float StripLength = 450f;
    /// <summary>
    /// About 0.763 units from the start of one piece to the start of the next; taking 0.06 off for
    /// the length leaves pieces of about 0.703 with a gap between neighbours.
    /// </summary>
    private const float PieceStride = StripLength / GroundPieces;
    private const float PieceLength = PieceStride - 0.06f;
    private const float RunSpeed = 9f;
    /// <summary>
    /// Serves both as the frame time given to RunFrame and as the step length of the plain world,
    /// so both simulate the same span per turn.
    /// </summary>
    private const float Step = GameClock.FixedStep;

    // Bone: name, position, capsule axis (0 x, 1 y), radius, height, mass.
    private static readonly (string Name, Vec3 Position, int Axis, float Radius, float Height, float Mass)[] BoneTable =
    [
        ("Pelvis", new Vec3(0f, 1.0f, 0f), 0, 0.15f, 0.5f, 10f),
        ("Chest", new Vec3(0f, 1.45f, 0f), 1, 0.17f, 0.6f, 15f),
        ("Head", new Vec3(0f, 1.95f, 0f), 1, 0.12f, 0.3f, 5f),
        ("Left Upper Arm", new Vec3(-0.4f, 1.65f, 0f), 0, 0.06f, 0.35f, 2f),
        ("Left Lower Arm", new Vec3(-0.75f, 1.65f, 0f), 0, 0.05f, 0.35f, 1.5f),
        ("Right Upper Arm", new Vec3(0.4f, 1.65f, 0f), 0, 0.06f, 0.35f, 2f),
        ("Right Lower Arm", new Vec3(0.75f, 1.65f, 0f), 0, 0.05f, 0.35f, 1.5f),
        ("Left Thigh", new Vec3(-0.12f, 0.6f, 0f), 1, 0.08f, 0.5f, 7f),
        ("Left Shin", new Vec3(-0.12f, 0.1f, 0f), 1, 0.06f, 0.5f, 4f),
        ("Right Thigh", new Vec3(0.12f, 0.6f, 0f), 1, 0.08f, 0.5f, 7f),
        ("Right Shin", new Vec3(0.12f, 0.1f, 0f), 1, 0.06f, 0.5f, 4f),
    ];

    // Joint: bone, parent bone, anchor, axis, hinge, cone or hinge minimum, hinge maximum.
    private static readonly (int Bone, int Parent, Vec3 Anchor, Vec3 Axis, bool Hinge, float A, float B)[] JointTable =
    [
        (1, 0, new Vec3(0f, 1.15f, 0f), VecMath.Up, false, 30f, 0f),
        (2, 1, new Vec3(0f, 1.78f, 0f), VecMath.Up, false, 40f, 0f),
        (3, 1, new Vec3(-0.22f, 1.65f, 0f), -Vec3.UnitX, false, 80f, 0f),
        (4, 3, new Vec3(-0.575f, 1.65f, 0f), VecMath.Up, true, 0f, 120f),
        (5, 1, new Vec3(0.22f, 1.65f, 0f), Vec3.UnitX, false, 80f, 0f),
        (6, 5, new Vec3(0.575f, 1.65f, 0f), VecMath.Up, true, -120f, 0f),
        (7, 0, new Vec3(-0.12f, 0.85f, 0f), -VecMath.Up, false, 60f, 0f),
        (8, 7, new Vec3(-0.12f, 0.35f, 0f), Vec3.UnitX, true, -120f, 0f),
        (9, 0, new Vec3(0.12f, 0.85f, 0f), -VecMath.Up, false, 60f, 0f),
        (10, 9, new Vec3(0.12f, 0.35f, 0f), Vec3.UnitX, true, -120f, 0f),
    ];

    /// <summary>
    /// Added to every bone position of the table. The lowest bones, the shins, have their centre at
    /// 0.1 and half a height of 0.25, so they start 1.85 above the ground's top at y = 0 and the
    /// ragdoll really falls.
    /// </summary>
    private static readonly Vec3 RagdollDrop = new(0f, 2f, 30f);

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        // The counters are static and would otherwise carry over from an earlier run in the same
        // process. They are not cleared again after the warm-up, so the contact figures cover all
        // steps, unlike the bytes.
        NormalTally.Reset();
        var catalog = new SceneCatalog();
        catalog.Add("bench/physics", BuildWrapped);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(0);
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        var raw = new RawWorld();

        // Both arrays are allocated before the loop, so storing a sample adds nothing to the byte
        // counts.
        var wrapped = new long[Steps];
        var plain = new long[Steps];
        long bytes = 0;
        long rawBytes = 0;
        for (int i = 0; i < Steps; i++)
        {
            // One physics step per frame; the two worlds take turns so both see the same machine.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The clock is read inside the two allocation readings, so the cost of asking the
            // collector for its counter stays out of the measured time.
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(Step);
            wrapped[i] = Stopwatch.GetTimestamp() - start;
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= WarmupSteps)
            {
                bytes += after - before;
            }

            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            // The index has to run from 0 without gaps, because the plain world derives the
            // runner's and the hooks' places from it instead of keeping a frame count of its own.
            raw.StepOnce(i);
            plain[i] = Stopwatch.GetTimestamp() - start;
            if (i >= WarmupSteps)
            {
                rawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // The first laps are the warm-up: the library grows its pools the first time it meets each new
        // situation (the plain world does the same) and the code is compiled and recompiled. They are
        // reported on their own, beside the warm tail and the whole run.
        double wrappedMedian = Median(wrapped[WarmupSteps..]);
        double plainMedian = Median(plain[WarmupSteps..]);
        // Wrapper over plain, so 1.0 means no added cost and 1.1 means ten percent more. Slicing
        // an array copies it, and the samples are still in time order here, which is what makes
        // the first 10,000 the warm-up.
        double warmupRatio = Median(wrapped[..WarmupSteps]) / Median(plain[..WarmupSteps]);
        double wholeRunRatio = Median(wrapped) / Median(plain);
        // Stopwatch ticks have a length that depends on the machine; with 10 million ticks a
        // second the factor is 0.1, so a median of 2,500 ticks prints as 250 us. The ratios need
        // no conversion.
        double toMicroseconds = 1e6 / Stopwatch.Frequency;
        // With no floor or wall contact at all the share is given as 0 rather than dividing by
        // zero.
        double exactPercent = NormalTally.Total == 0 ? 0 : 100.0 * NormalTally.Exact / NormalTally.Total;
        Report.Line(string.Create(CultureInfo.InvariantCulture,
            $"steps: {runtime.PhysicsStepCount} ({WarmupSteps} warm-up), wrapper median {wrappedMedian * toMicroseconds:F1} us, raw median {plainMedian * toMicroseconds:F1} us, raw bytes {rawBytes}, floor and wall contacts {NormalTally.Total}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-contact-reports: {world.EventCount}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-normals-exact-percent: {exactPercent:0.###}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-step-ratio-wrapper-vs-raw: {wrappedMedian / plainMedian:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-warmup-ratio: {warmupRatio:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-run-ratio-wrapper-vs-raw: {wholeRunRatio:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"physics-bytes-per-step: {(double)bytes / (Steps - WarmupSteps):0.##}"));
        raw.Dispose();
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even: for 6,000 samples, index
    /// 3,000 after sorting. The median keeps a few interrupted steps from moving the result.
    /// </summary>
    private static double Median(long[] samples)
    {
        // Sorting a copy leaves the caller's array in step order; the whole-run calls pass the
        // sample arrays themselves.
        long[] sorted = (long[])samples.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Half the height of 1 below zero puts the top face at y = 0. Piece i starts at i strides, so
    /// the first begins at z = 0 and the last ends 0.06 short of 450.
    /// </summary>
    private static Vec3 PieceCenter(int i) => new(0f, -0.5f, (i * PieceStride) + (PieceLength / 2f));

    private static Vec3 PieceSize => new(3f, 1f, PieceLength);

    /// <summary>
    /// Walls alternate sides every 40 units, from z = 20 to z = 380. With a width of 0.5 their
    /// inner faces lie at x = -1.5 and 1.5, flush with the edges of the 3-wide ground.
    /// </summary>
    private static Vec3 WallCenter(int i) => new(i % 2 == 0 ? -1.75f : 1.75f, 1f, 20f + (i * 40f));

    private static Vec3 WallSize => new(0.5f, 2f, 3f);

    /// <summary>
    /// A capsule 2 high with its centre at y = 1 stands just on the ground. At x = 0.8 with radius
    /// 0.5 its side is at 1.3, 0.2 away from the wall's inner face.
    /// </summary>
    private static Vec3 EnemyStart(int i) => new(i % 2 == 0 ? -0.8f : 0.8f, 1.0f, 20f + (i * 40f));

    /// <summary>
    /// The sign follows the same even and odd rule as WallCenter and EnemyStart, so each enemy
    /// heads for the wall beside it; changing the rule in one place alone would send them the other
    /// way.
    /// </summary>
    private static Vec3 EnemyVelocity(int i) => new(i % 2 == 0 ? -2f : 2f, 0f, 0f);

    // The character runs from the start to the far end and back, over and over.
    private static float RunZ(int step)
    {
        // Step 0 already counts as one step of travel, so the first position written lies ahead of
        // the start at z = 1.
        float travelled = (step + 1) * Step * RunSpeed;
        float lap = StripLength - 2f;
        float along = travelled % (2f * lap);
        // The remainder runs from 0 up to 896 and is folded at 448, which keeps z between 1 and
        // 449, on the strip. After 500 units travelled, along is 500, past the fold, so z is 1 +
        // (896 - 500) = 397 on the way back.
        return 1f + (along < lap ? along : (2f * lap) - along);
    }

    private static Vec3 HookPoint(int hook, int step, float characterZ)
    {
        // Time in seconds doubled, plus an offset of 2.1 radians per hook so that the three do not
        // swing in unison. Their heights are 4, 5 and 6, and they keep 6, 9 and 12 units ahead of
        // the character in +z, also while it runs back.
        float phase = (step * Step * 2f) + (hook * 2.1f);
        return new Vec3(MathF.Sin(phase) * 2f, 4f + hook, characterZ + 6f + (hook * 3f));
    }

    /// <summary>
    /// Scene builder registered in the catalogue, run when Run loads the scene. Sizes that do not
    /// come from the shared helpers or tables, such as the hook radius and the twist limits, are
    /// repeated in RawWorld and have to be changed in both.
    /// </summary>
    private static void BuildWrapped(Scene scene)
    {
        for (int i = 0; i < GroundPieces; i++)
        {
            SceneObject piece = scene.CreateObject("Ground");
            piece.Tag = "Ground";
            piece.Transform.Position = PieceCenter(i);
            piece.AddComponent<BoxCollider>().Size = PieceSize;
        }

        for (int i = 0; i < Walls; i++)
        {
            SceneObject wall = scene.CreateObject("Wall");
            wall.Tag = "Wall";
            wall.Transform.Position = WallCenter(i);
            wall.AddComponent<BoxCollider>().Size = WallSize;
        }

        SceneObject character = Capsule(scene, "Character", new Vec3(0f, 1.0f, 1f), 60f);
        character.AddComponent<Runner>();
        for (int i = 0; i < Enemies; i++)
        {
            SceneObject enemy = Capsule(scene, "Enemy", EnemyStart(i), 50f);
            enemy.GetComponent<EngineBody>()!.Velocity = EnemyVelocity(i);
        }

        for (int i = 0; i < Hooks; i++)
        {
            SceneObject hook = scene.CreateObject("Hook");
            // Step -1 makes the time part of the phase negative by one step, so the hook starts
            // just before the place HookFlight writes for frame 0. RawWorld starts its hooks from
            // the same point.
            hook.Transform.Position = HookPoint(i, -1, 1f);
            hook.AddComponent<SphereCollider>().Radius = 0.3f;
            hook.AddComponent<EngineBody>().IsKinematic = true;
            hook.AddComponent<HookFlight>().Index = i;
        }

        SceneObject ragdoll = scene.CreateObject("Ragdoll");
        ragdoll.Transform.Position = RagdollDrop;
        var bones = new SceneObject[BoneTable.Length];
        for (int b = 0; b < BoneTable.Length; b++)
        {
            var row = BoneTable[b];
            // The bone gets its collider, body and tally before it is added to the scene under the
            // ragdoll. Its local position is relative to the ragdoll at RagdollDrop, so the pelvis
            // at y = 1 starts at a height of 3, the sum RawWorld works out directly.
            var bone = new SceneObject(row.Name);
            bone.Transform.LocalPosition = row.Position;
            CapsuleCollider capsule = bone.AddComponent<CapsuleCollider>();
            capsule.Direction = row.Axis;
            capsule.Radius = row.Radius;
            capsule.Height = row.Height;
            EngineBody body = bone.AddComponent<EngineBody>();
            body.Mass = row.Mass;
            body.AngularDrag = 0.5f;
            bone.AddComponent<NormalTally>();
            scene.Add(bone, ragdoll);
            bones[b] = bone;
        }

        // A second pass, after all bones exist, because each row names its bone and its parent by
        // their index in BoneTable. Reordering that table means renumbering these rows.
        foreach (var row in JointTable)
        {
            SceneObject bone = bones[row.Bone];
            Hookline.Engine.Physics.Joint joint;
            if (row.Hinge)
            {
                EngineHinge hinge = bone.AddComponent<EngineHinge>();
                hinge.Axis = row.Axis;
                hinge.MinAngle = row.A;
                hinge.MaxAngle = row.B;
                joint = hinge;
            }
            else
            {
                BallSocketJoint ball = bone.AddComponent<BallSocketJoint>();
                ball.Axis = row.Axis;
                ball.ConeAngle = row.A;
                ball.TwistMin = -20f;
                ball.TwistMax = 20f;
                joint = ball;
            }

            joint.ConnectedBody = bones[row.Parent].GetComponent<EngineBody>();
            // The table holds anchors in the ragdoll's space, while the joint takes one relative
            // to its own bone. The bones are not rotated, so a subtraction is enough: for the
            // chest, 1.15 - 1.45 gives 0.3 below its centre.
            joint.Anchor = row.Anchor - BoneTable[row.Bone].Position;
        }
    }

    /// <summary>
    /// Makes the character and the enemies alike: rotation is frozen so that they stay upright, and
    /// the tally component makes their contacts count. The hooks are made without it, so theirs do
    /// not.
    /// </summary>
    private static SceneObject Capsule(Scene scene, string name, Vec3 position, float mass)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        EngineBody body = obj.AddComponent<EngineBody>();
        body.Mass = mass;
        body.FreezeRotation = true;
        obj.AddComponent<NormalTally>();
        return obj;
    }

    /// <summary>
    /// Compares with no tolerance, since the figure reported is for exact normals: one tilted by
    /// the smallest rounding error is counted in the total only.
    /// </summary>
    private static bool IsExactAxis(Vec3 n) =>
        n == VecMath.Up || n == -VecMath.Up || n == Vec3.UnitX || n == -Vec3.UnitX || n == Vec3.UnitZ || n == -Vec3.UnitZ;

    /// <summary>Counts the floor and wall contacts of its object and how many have an exact axis normal.</summary>
    private sealed class NormalTally : Component
    {
        public static long Total { get; private set; }

        public static long Exact { get; private set; }

        public static void Reset()
        {
            Total = 0;
            Exact = 0;
        }

        protected override void OnContactBegin(in Contact contact) => Count(contact);

        /// <summary>
        /// Continuing contacts count as well as new ones, so a body resting on the floor adds to
        /// the total each time its contact is reported, and long-lasting contacts weigh more in the
        /// percentage.
        /// </summary>
        protected override void OnContactContinue(in Contact contact) => Count(contact);

        private static void Count(in Contact contact)
        {
            string tag = contact.OtherObject.Tag;
            // Leaves out contacts with objects carrying other tags, such as other capsules, whose
            // normals have no reason to follow an axis.
            if (!string.Equals(tag, "Ground", StringComparison.Ordinal) && !string.Equals(tag, "Wall", StringComparison.Ordinal))
            {
                return;
            }

            Total++;
            if (IsExactAxis(contact.Normal))
            {
                Exact++;
            }
        }
    }

    /// <summary>The player mover's way of moving: the position is written every frame.</summary>
    private sealed class Runner : Component
    {
        private int _frame;

        protected override void OnFrame()
        {
            Vec3 p = Transform.Position;
            // Only z is overwritten. X and y are read back first, so what gravity and contacts did
            // to them is kept.
            Transform.Position = new Vec3(p.X, p.Y, RunZ(_frame));
            _frame++;
        }
    }

    /// <summary>A kinematic hook flying ahead of the character along a weaving path.</summary>
    private sealed class HookFlight : Component
    {
        private int _frame;
        private Transform? _character;

        public int Index { get; set; }

        protected override void OnFrame()
        {
            // Found by name on the first frame and kept, so later frames do no search. The scene
            // must hold an object called "Character" by then, or this throws.
            _character ??= Scene!.FindObject("Character")!.Transform;
            Transform.Position = HookPoint(Index, _frame, _character.Position.Z);
            _frame++;
        }
    }

    /// <summary>The same world made and stepped with plain library calls.</summary>
    private sealed class RawWorld : IDisposable
    {
        private readonly World _world;
        private readonly JBody _character;
        private readonly JBody[] _hooks = new JBody[Hooks];
        private readonly JBody[] _bones = new JBody[BoneTable.Length];

        public RawWorld()
        {
            // These settings are written out here and not read from the engine. If the engine's
            // world is configured differently, this has to follow, or the ratios compare unequal
            // work.
            _world = new World
            {
                SubstepCount = 2,
                SolveMode = SolveMode.Deterministic,
                AllowDeactivation = true,
                Gravity = new JVector(0f, -9.81f, 0f),
            };
            _world.NarrowPhaseFilter = null;
            for (int i = 0; i < GroundPieces; i++)
            {
                StaticBox(PieceCenter(i), PieceSize);
            }

            for (int i = 0; i < Walls; i++)
            {
                StaticBox(WallCenter(i), WallSize);
            }

            _character = Capsule(new Vec3(0f, 1.0f, 1f), 60f);
            for (int i = 0; i < Enemies; i++)
            {
                Capsule(EnemyStart(i), 50f).Velocity = ToJ(EnemyVelocity(i));
            }

            for (int i = 0; i < Hooks; i++)
            {
                JBody hook = _world.CreateRigidBody();
                // A kinematic body ignores gravity and contact forces and moves by its velocity
                // alone, which StepOnce sets anew before each step.
                hook.MotionType = MotionType.Kinematic;
                hook.Position = ToJ(HookPoint(i, -1, 1f));
                hook.AddShape(new SphereShape(0.3f), MassInertiaUpdateMode.Preserve);
                _hooks[i] = hook;
            }

            BuildRagdoll();
        }

        public void StepOnce(int step)
        {
            // The frame's writes land before the step: the runner at its new z, the hooks heading for theirs.
            JVector p = _character.Position;
            // The path index is the step less one, held at 0: steps 0 and 1 both use index 0, step
            // 2 uses index 1.
            _character.Position = new JVector(p.X, p.Y, RunZ(step - 1 < 0 ? 0 : step - 1));
            float characterZ = _character.Position.Z;
            for (int i = 0; i < Hooks; i++)
            {
                Vec3 target = HookPoint(i, step - 1 < 0 ? 0 : step - 1, characterZ);
                // The velocity that covers the remaining distance in exactly one step. Starting
                // from the actual position each time keeps errors from adding up.
                _hooks[i].Velocity = ToJ((target - ToVec(_hooks[i].Position)) / Step);
            }

            // Twice the iterations while the ragdoll falls, as the engine spends them.
            bool falling = false;
            foreach (JBody bone in _bones)
            {
                falling |= bone.IsActive;
            }

            // One awake bone is enough for the higher count; once the whole ragdoll sleeps the
            // solver drops from 12 to 6 iterations, with the relaxation count unchanged at 4.
            _world.SolverIterations = falling ? (12, 4) : (6, 4);
            // False keeps the step on the calling thread, the only one whose allocations the loop
            // in Run counts.
            _world.Step(Step, false);
        }

        public void Dispose() => _world.Dispose();

        private static JVector ToJ(Vec3 v) => new(v.X, v.Y, v.Z);

        private static Vec3 ToVec(JVector v) => new(v.X, v.Y, v.Z);

        private void StaticBox(Vec3 center, Vec3 size)
        {
            JBody body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = ToJ(center);
            body.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        }

        private JBody Capsule(Vec3 position, float mass)
        {
            JBody body = _world.CreateRigidBody();
            body.Position = ToJ(position);
            // The library's capsule takes the length of the straight part only: a total height of
            // 2 less two radii of 0.5 leaves 1, the same body as the wrapped capsule.
            body.AddShape(new CapsuleShape(0.5f, 1f), MassInertiaUpdateMode.Preserve);
            // Comes after the shape, because the inertia is worked out from the attached shapes
            // for the given mass.
            body.SetMassInertia(mass);
            body.AllowedMotion = MotionAxes.Linear;
            body.Damping = (0f, 0.001f);
            return body;
        }

        private void BuildRagdoll()
        {
            JBody[] bones = _bones;
            for (int b = 0; b < BoneTable.Length; b++)
            {
                var row = BoneTable[b];
                JBody body = _world.CreateRigidBody();
                body.Position = ToJ(RagdollDrop + row.Position);

                // Bones rest at the engine's threshold for jointed bodies.
                body.DeactivationThreshold = (0.6f, body.DeactivationThreshold.linear);
                // The library's capsule stands along y, so bones with axis 0 are turned a quarter
                // about z to lie along x.
                JMatrix turn = row.Axis == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.Identity;
                // Total height less both caps, as for the other capsules: the pelvis keeps 0.5 -
                // 0.3 = 0.2. The floor of 0 turns a bone shorter than its two radii into a ball
                // instead of passing a negative length.
                var capsule = new CapsuleShape(row.Radius, MathF.Max(row.Height - (2f * row.Radius), 0f));
                body.AddShape(new TransformedShape(capsule, JVector.Zero, turn), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(row.Mass);
                body.Damping = (0f, 0.01f / 1.01f);
                bones[b] = body;
            }

            var ignored = new HashSet<(JBody, JBody)>();
            foreach (var row in JointTable)
            {
                JBody own = bones[row.Bone];
                JBody parent = bones[row.Parent];
                // Constraints here take world positions, so the drop is added to the anchor, where
                // the wrapped joints take it relative to the bone.
                JVector anchor = ToJ(RagdollDrop + row.Anchor);
                JVector axis = ToJ(row.Axis);
                if (row.Hinge)
                {
                    var hinge = new LibraryHinge(_world, parent, own, anchor, axis,
                        AngularLimit.FromDegree(MathF.Min(row.A, row.B), MathF.Max(row.A, row.B)), JointDrive.None);
                    // Without give, as the engine's joints are.
                    foreach (Constraint constraint in hinge.Constraints)
                    {
                        // The library's hinge is a group of constraints; only the ball socket,
                        // which holds the two anchor points together, is stiffened, through the
                        // engine's own helper.
                        if (constraint is BallSocket hingeSocket)
                        {
                            BallSocketJoint.Stiffen(hingeSocket);
                        }
                    }
                }
                else
                {
                    BallSocket socket = _world.CreateConstraint<BallSocket>(parent, own);
                    socket.Initialize(anchor);

                    BallSocketJoint.Stiffen(socket);
                    // The cone lets the bone swing up to A degrees from the axis, and the next
                    // line limits its twist about that axis to 20 degrees either way. The ball
                    // socket alone would hold the position but leave the rotation free.
                    _world.CreateConstraint<ConeLimit>(parent, own).Initialize(axis, AngularLimit.FromDegree(0f, row.A));
                    _world.CreateConstraint<TwistAngle>(parent, own).Initialize(axis, axis, AngularLimit.FromDegree(-20f, 20f));
                }

                // Stored both ways round because the filter may be handed the two shapes in either
                // order; the ten joints give twenty entries.
                ignored.Add((own, parent));
                ignored.Add((parent, own));
            }

            _world.BroadPhaseFilter = new JointedPairs(ignored);
        }
    }

    /// <summary>Jointed bones do not collide with each other, as in the wrapper.</summary>
    private sealed class JointedPairs(HashSet<(JBody, JBody)> pairs) : Jitter2.Collision.IBroadPhaseFilter
    {
        /// <summary>
        /// True lets the pair go on to collision testing, false drops it. Only a bone and its
        /// direct parent are dropped, so bones further apart, such as the two shins, can still
        /// collide.
        /// </summary>
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            // Proxies that are not shapes of rigid bodies have no body to look up, so they pass
            // unfiltered.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            return !pairs.Contains((a.RigidBody, b.RigidBody));
        }
    }
}
