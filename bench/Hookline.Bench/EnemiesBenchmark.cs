using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Rope;

namespace Hookline.Bench;

/// <summary>
/// Twenty shooters from the shipped template in a 600-piece level of the shipped ground, coin and
/// obstacle templates, every one aiming its laser at a runner stand-in that circles among them, and
/// their bullets homing on the aim origin that rides with it: twenty bullets fly at once, each
/// shooter firing again (through its shoot operation) as its last bullet dies against a ball at the
/// aim point. Game logic and physics only (no drawing). Prints the mean milliseconds of a frame and
/// the bytes allocated per frame, spawns and destructions included, after a warm-up.
/// </summary>
public static class EnemiesBenchmark
{
    private const int Shooters = 20;
    private const int GroundPieces = 300;
    private const int Coins = 200;
    private const int Obstacles = 80;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;
    private const float Dt = 1f / 60f;
    private const float CircleRadius = 12f;
    private const float CircleSpeed = 0.35f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        GameClock.TimeScale = 1f;
        ContentLibrary content = ContentLibrary.Open(GameScenes.Types());
        var shooters = new EnemyShooting[Shooters];
        var behaviours = new EnemyBehaviour[Shooters];
        SceneObject runner = null!;
        SceneObject aim = null!;
        var catalog = new SceneCatalog();
        catalog.Add("bench/enemies", scene =>
        {
            BuildLevel(scene, content);
            runner = scene.CreateObject("Runner Stand-in");
            RigidBody body = runner.AddComponent<RigidBody>();
            body.Mass = 70f;
            body.UseGravity = false;
            body.FreezeRotation = true;
            CapsuleCollider runnerCapsule = runner.AddComponent<CapsuleCollider>();
            runnerCapsule.Height = 1.8f;
            aim = scene.CreateObject("Aim");
            aim.AddComponent<Aim2>();

            // The bullets die on this ball at the aim point; it is not tagged "Player", so no defeat
            // sends the shooters back to idle and the shooting goes on.
            SceneObject catcher = scene.CreateObject("Catcher", aim);
            catcher.Transform.LocalPosition = new Vec3(0f, -0.5f, -0.5f);
            SphereCollider catcherBall = catcher.AddComponent<SphereCollider>();
            catcherBall.Radius = 0.4f;
            RigidBody catcherBody = catcher.AddComponent<RigidBody>();
            catcherBody.IsKinematic = true;

            // The ball sits inside the stand-in's capsule: pressed together they would cost every step
            // a deep contact that play never has (there the bullets die on the runner itself).
            scene.GetSystem<PhysicsWorld>().IgnorePair(runnerCapsule, catcherBall);
            for (int i = 0; i < Shooters; i++)
            {
                float angle = i * (MathF.Tau / Shooters);
                SceneObject shooter = scene.Spawn(content.LoadTemplate("level/shooter"), new Vec3(MathF.Cos(angle) * 18f, 0f, 60f + (MathF.Sin(angle) * 18f)), Quaternion.Identity);
                shooters[i] = shooter.GetComponent<EnemyShooting>()!;
                behaviours[i] = shooter.GetComponent<EnemyBehaviour>()!;
            }
        });

        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow("bench/enemies");
        runtime.RunFrame(Dt);
        foreach (EnemyBehaviour behaviour in behaviours)
        {
            // Aiming: the laser follows the stand-in every frame. They stay in their idle clip, so that
            // only the benchmark's own refiring, standing in for the shoot clip, spawns bullets.
            behaviour._playerPos = runner;
            behaviour.isLaser = true;
        }

        var bulletOf = new SceneObject?[Shooters];
        var frameTicks = new long[MeasuredFrames];
        long ticks = 0;
        long bytes = 0;
        int flying = 0;
        for (int frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            bool measured = frame >= WarmupFrames;
            float t = frame * Dt * CircleSpeed;
            var where = new Vec3(MathF.Cos(t) * CircleRadius, 1f, 60f + (MathF.Sin(t) * CircleRadius));
            runner.Transform.Position = where;
            aim.Transform.Position = where + new Vec3(0f, 1.1f, 0.9f);

            // The refiring counts as the frame's own: in play the shoot clip spawns inside the frame.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Refire(shooters, bulletOf);
            runtime.RunFrame(Dt);
            long elapsed = Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (measured)
            {
                frameTicks[frame - WarmupFrames] = elapsed;
                ticks += elapsed;
                bytes += allocated;
                flying += Flying(bulletOf);
            }
        }

        double ms = ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;

        // On a shared machine a frame now and then loses the processor; the median shows what a frame costs.
        Array.Sort(frameTicks);
        double medianMs = frameTicks[MeasuredFrames / 2] * 1000.0 / Stopwatch.Frequency;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"pieces: {GroundPieces + Coins + Obstacles + Shooters}, shooters: {Shooters}, bullets in flight on average: {(double)flying / MeasuredFrames:F1}, frames: {MeasuredFrames}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"enemies-ms-per-frame: {ms:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"enemies-median-ms-per-frame: {medianMs:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"enemies-bytes-per-frame: {(double)bytes / MeasuredFrames:0.##}"));
    }

    private static void BuildLevel(Scene scene, ContentLibrary content)
    {
        Template ground = content.LoadTemplate("level/ground");
        Template coin = content.LoadTemplate("level/coin");
        Template obstacle = content.LoadTemplate("level/obstacle");
        for (int i = 0; i < GroundPieces; i++)
        {
            // A grid of pieces with gaps between them, as levels lay them out.
            SceneObject piece = scene.Spawn(ground, new Vec3(((i % 15) - 7) * 5f, -0.5f, (i / 15) * 6f), Quaternion.Identity);
            piece.Transform.LocalScale = new Vec3(4f, 1f, 5f);
        }

        for (int i = 0; i < Coins; i++)
        {
            scene.Spawn(coin, new Vec3(((i % 10) - 5) * 3f, 1f, 130f + ((i / 10) * 1.5f)), Quaternion.Identity);
        }

        for (int i = 0; i < Obstacles; i++)
        {
            scene.Spawn(obstacle, new Vec3(((i % 8) - 4) * 4f, 0.75f, 2f + ((i / 8) * 12f)), Quaternion.Identity);
        }
    }

    /// <summary>Each shooter fires again once its last bullet is gone, so that twenty are in flight.</summary>
    private static void Refire(EnemyShooting[] shooters, SceneObject?[] bulletOf)
    {
        for (int i = 0; i < shooters.Length; i++)
        {
            if (bulletOf[i] is { IsDestroyed: false })
            {
                continue;
            }

            shooters[i].Shoot();
            bulletOf[i] = LastBullet(shooters[i].Scene!);
        }
    }

    private static SceneObject? LastBullet(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i].GetComponent<EnemyBullet>() is not null)
            {
                return roots[i];
            }
        }

        return null;
    }

    private static int Flying(SceneObject?[] bullets)
    {
        int count = 0;
        foreach (SceneObject? bullet in bullets)
        {
            if (bullet is { IsDestroyed: false })
            {
                count++;
            }
        }

        return count;
    }
}
