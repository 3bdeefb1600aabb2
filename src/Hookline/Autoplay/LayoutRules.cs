using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Camera;
using Hookline.Game.Enemies;
using Hookline.Game.Level;

namespace Hookline.Autoplay;

/// <summary>
/// The rules a layout is built to, checked on the layout as it stands in the scene: a fall zone under
/// every gap, a landing platform on every piece a throw lands on, no two solid pieces touching flush,
/// the finish set's front at the progress bar's end value, at least three targets, every coin
/// where the runner passes, and every enemy on a piece between the first and the last, where a hook can knock it over
/// from the piece before and the runner, carried to where the hook struck, drops onto that piece; and
/// every windmill over a fall zone, so that a runner it throws down as a ragdoll falls into it and the
/// attempt ends with the defeat panel rather than lying stranded on a piece.
/// </summary>
public static class LayoutRules
{
    /// <summary>The least number of finish targets.</summary>
    public const int MinimumTargets = 3;

    private const string GroundTag = "Ground";

    // Faces closer than this, with the pieces overlapping across them, count as touching flush.
    private const float FlushGap = 0.01f;
    private const float FinishTolerance = 0.05f;

    // A fall zone may stop this short of the pieces' ends, so that it never touches them.
    private const float GapTolerance = 0.1f;

    // The runner's capsule and how high a coin may float over a piece and still be run through.
    private const float LaneHalfWidth = 0.28f + 0.45f;
    private const float ReachAbove = 2.3f;

    // How far above a piece's top an enemy's feet may stand and still count as standing on it.
    private const float StandTolerance = 0.2f;

    /// <summary>
    /// Checks the layout <paramref name="layout"/> of stored level <paramref name="level"/> as it stands
    /// before the run. Coins off the runner's lane go to <paramref name="offLaneCoins"/>: only a play
    /// that picks them up shows that they can be reached.
    /// </summary>
    public static void Check(int level, SceneObject layout, List<LevelFault> faults, List<SceneObject> offLaneCoins)
    {
        var objects = new List<SceneObject>();
        layout.CollectSubtree(objects);
        var pieces = new List<(SceneObject Obj, Bounds B)>();
        var ways = new List<(SceneObject Obj, Bounds B)>();
        var solids = new List<(SceneObject Obj, Bounds B)>();
        var falls = new List<Bounds>();
        var landings = new List<Bounds>();
        var coins = new List<SceneObject>();
        var targets = new List<Target>();
        var enemies = new List<EnemyRagdoll>();
        var windmills = new List<SceneObject>();
        foreach (SceneObject obj in objects)
        {
            // An enemy's body and bones are no piece of the way: only where it stands is checked.
            if (IsPartOfEnemy(obj))
            {
                if (obj.GetComponent<EnemyRagdoll>() is { } enemy)
                {
                    enemies.Add(enemy);
                }

                continue;
            }

            foreach (Component c in obj.Components)
            {
                switch (c)
                {
                    case BoxCollider box when !box.IsTrigger:
                        solids.Add((obj, box.Bounds));
                        if (string.Equals(obj.Tag, GroundTag, StringComparison.Ordinal) && obj.GetComponent<UpperPlatform>() is null)
                        {
                            pieces.Add((obj, box.Bounds));
                            ways.Add((obj, box.Bounds));
                        }
                        else if (obj.GetComponentInChildren<UpPositionObstacleTrigger>() is not null)
                        {
                            // A wall is run over, not landed on: it bridges the way but needs no landing.
                            ways.Add((obj, box.Bounds));
                        }

                        break;
                    case Collider trigger when trigger.IsTrigger && obj.GetComponent<FallTrigger>() is not null:
                        falls.Add(trigger.Bounds);
                        break;
                    case Collider trigger when trigger.IsTrigger && obj.GetComponent<LandingPlatform>() is not null:
                        landings.Add(trigger.Bounds);
                        break;
                    case Coin:
                        coins.Add(obj);
                        break;
                    case Target target:
                        targets.Add(target);
                        break;
                    case RotateObstacle:
                        windmills.Add(obj);
                        break;
                }
            }
        }

        pieces.Sort((a, b) => a.B.Min.Z.CompareTo(b.B.Min.Z));
        ways.Sort((a, b) => a.B.Min.Z.CompareTo(b.B.Min.Z));
        CheckGaps(level, ways, falls, faults);
        CheckLandings(level, pieces, landings, faults);
        CheckFlush(level, solids, faults);
        CheckFinish(level, layout, targets, faults);
        CheckEnemies(level, pieces, enemies, faults);
        CheckWindmills(level, windmills, falls, faults);
        foreach (SceneObject coin in coins)
        {
            if (!InLane(pieces, coin.Transform.Position))
            {
                offLaneCoins.Add(coin);
            }
        }
    }

    private static void CheckGaps(int level, List<(SceneObject Obj, Bounds B)> pieces, List<Bounds> falls, List<LevelFault> faults)
    {
        float reached = float.NegativeInfinity;
        string last = "the start";
        foreach ((SceneObject obj, Bounds b) in pieces)
        {
            if (reached > float.NegativeInfinity && b.Min.Z > reached + FlushGap && !Covered(falls, reached, b.Min.Z, b.Max.Y))
            {
                faults.Add(new LevelFault(level, $"{last} to {obj.Name}", $"the gap from z {reached:0.##} to {b.Min.Z:0.##} has no fall zone under it"));
            }

            if (b.Max.Z > reached)
            {
                reached = b.Max.Z;
                last = obj.Name;
            }
        }
    }

    // The gap is covered when the fall zones below it, taken together, reach from one end to the other.
    private static bool Covered(List<Bounds> falls, float fromZ, float toZ, float belowY)
    {
        float reached = fromZ;
        bool grew = true;
        while (grew && reached < toZ)
        {
            grew = false;
            foreach (Bounds f in falls)
            {
                if (f.Max.Y < belowY && f.Min.Z <= reached + GapTolerance && f.Max.Z > reached)
                {
                    reached = f.Max.Z;
                    grew = true;
                }
            }
        }

        return reached >= toZ - GapTolerance;
    }

    private static void CheckLandings(int level, List<(SceneObject Obj, Bounds B)> pieces, List<Bounds> landings, List<LevelFault> faults)
    {
        // The first piece is where the runner starts; every other piece is landed on.
        for (int i = 1; i < pieces.Count; i++)
        {
            Bounds b = pieces[i].B;
            bool carried = false;
            foreach (Bounds l in landings)
            {
                carried |= l.Min.X < b.Max.X && l.Max.X > b.Min.X && l.Min.Z < b.Max.Z && l.Max.Z > b.Min.Z
                    && l.Max.Y > b.Max.Y && l.Min.Y < b.Max.Y + ReachAbove;
            }

            if (!carried)
            {
                faults.Add(new LevelFault(level, pieces[i].Obj.Name, "a landing piece without a landing platform"));
            }
        }
    }

    private static bool IsPartOfEnemy(SceneObject obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<EnemyBehaviour>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static void CheckEnemies(int level, List<(SceneObject Obj, Bounds B)> pieces, List<EnemyRagdoll> enemies, List<LevelFault> faults)
    {
        foreach (EnemyRagdoll enemy in enemies)
        {
            Vec3 feet = enemy.Transform.Position;
            string name = enemy.Object.Parent?.Name ?? enemy.Object.Name;
            int under = -1;
            for (int i = 0; i < pieces.Count && under < 0; i++)
            {
                Bounds b = pieces[i].B;
                bool inside = feet.X >= b.Min.X && feet.X <= b.Max.X && feet.Z >= b.Min.Z && feet.Z <= b.Max.Z;
                under = inside && MathF.Abs(feet.Y - b.Max.Y) <= StandTolerance ? i : -1;
            }

            if (under < 0)
            {
                faults.Add(new LevelFault(level, name, $"an enemy at {feet} stands on no piece: a hook striking it would leave the runner over a gap"));
            }
            else if (under == 0)
            {
                faults.Add(new LevelFault(level, name, "an enemy on the start piece: there is no piece before it to hook it from"));
            }
            else if (under == pieces.Count - 1)
            {
                // Played through, an enemy knocked over on the finish stretch ended the attempt in a
                // defeat at the final throw; the stretch to the targets stays clear.
                faults.Add(new LevelFault(level, name, "an enemy on the last piece: the finish stretch must be clear"));
            }
        }
    }

    private static void CheckWindmills(int level, List<SceneObject> windmills, List<Bounds> falls, List<LevelFault> faults)
    {
        foreach (SceneObject windmill in windmills)
        {
            Vec3 hub = windmill.Transform.Position;
            bool over = false;
            foreach (Bounds f in falls)
            {
                over |= hub.X >= f.Min.X && hub.X <= f.Max.X && hub.Z >= f.Min.Z && hub.Z <= f.Max.Z && f.Min.Y < hub.Y;
            }

            if (!over)
            {
                faults.Add(new LevelFault(level, windmill.Name, $"a windmill at {hub} over no fall zone: a runner it throws down could lie there with no panel"));
            }
        }
    }

    private static void CheckFlush(int level, List<(SceneObject Obj, Bounds B)> solids, List<LevelFault> faults)
    {
        for (int i = 0; i < solids.Count; i++)
        {
            for (int j = i + 1; j < solids.Count; j++)
            {
                if (TouchFlush(solids[i].B, solids[j].B))
                {
                    faults.Add(new LevelFault(level, $"{solids[i].Obj.Name} and {solids[j].Obj.Name}", "the pieces touch flush"));
                }
            }
        }
    }

    /// <summary>True when two boxes meet face to face along one axis while overlapping across the other two.</summary>
    public static bool TouchFlush(Bounds a, Bounds b)
    {
        int touching = 0;
        int overlapping = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float gap = MathF.Max(Axis(b.Min, axis) - Axis(a.Max, axis), Axis(a.Min, axis) - Axis(b.Max, axis));
            if (gap > FlushGap)
            {
                return false;
            }

            if (gap >= -FlushGap)
            {
                touching++;
            }
            else
            {
                overlapping++;
            }
        }

        return touching == 1 && overlapping == 2;
    }

    private static float Axis(Vec3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void CheckFinish(int level, SceneObject layout, List<Target> targets, List<LevelFault> faults)
    {
        if (targets.Count < MinimumTargets)
        {
            faults.Add(new LevelFault(level, "finish set", $"{targets.Count} targets, fewer than {MinimumTargets}"));
        }

        if (targets.Count == 0 || SliderProgress.EndFor(level) is not float end)
        {
            return;
        }

        // The finish set is the layout's child that holds the targets; its front is its nearest solid face.
        SceneObject set = targets[0].Object;
        while (set.Parent is not null && !ReferenceEquals(set.Parent, layout))
        {
            set = set.Parent;
        }

        var colliders = new List<Collider>();
        set.GetComponentsInChildren(colliders);
        float front = float.PositiveInfinity;
        foreach (Collider c in colliders)
        {
            if (!c.IsTrigger)
            {
                front = MathF.Min(front, c.Bounds.Min.Z);
            }
        }

        if (MathF.Abs(front - end) > FinishTolerance)
        {
            faults.Add(new LevelFault(level, set.Name, $"the finish set's front is at z {front:0.##}, not at the end value {end:0.##}"));
        }
    }

    // Over a piece, in line with its middle where the runner runs, and low enough to be run through.
    private static bool InLane(List<(SceneObject Obj, Bounds B)> pieces, Vec3 p)
    {
        foreach ((SceneObject obj, Bounds b) in pieces)
        {
            if (MathF.Abs(p.X - obj.Transform.Position.X) <= LaneHalfWidth && p.Z >= b.Min.Z && p.Z <= b.Max.Z
                && p.Y >= b.Max.Y && p.Y <= b.Max.Y + ReachAbove)
            {
                return true;
            }
        }

        return false;
    }
}
