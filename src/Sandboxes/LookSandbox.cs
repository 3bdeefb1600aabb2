/*
 * Assembles a showcase scene in one pass: Build calls a builder per subject, and each creates
 * objects, sets their components' fields and keeps no state of its own. Motion comes afterwards
 * from those components, such as Flyer, AimArcDemo, EffectRepeater and CameraTurns. The order of
 * calls follows the links: the player comes before the aim, laser and cameras that attach to it,
 * the flyer before its rope, and the aim target before the look camera. Positions are literal
 * numbers that agree across builders only by hand, so moving a ground piece also means moving what
 * stands on it or aims at it.
 */
using Hookline.Engine.Cameras;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Sandboxes;

/// <summary>
/// <c>--scene sandbox/look</c>: everything the 3D view can show, built in code — a strip of floating
/// level pieces, capsule figures and coins with blob shadows on the ground below them, spinning coins, the aim arc turning green and red,
/// a rope, a laser, a flying figure with its trail and wind, bursts of dust and confetti, and the
/// three cameras taking turns while field of view and roll ease. Pointer presses are logged.
/// The wind and the confetti are the game's own effect templates, so what shows here is their data.
/// </summary>
public static class LookSandbox
{
    /// <summary>The scene's name in the catalogue.</summary>
    public const string Name = "sandbox/look";

    /// <summary>Builds the scene, taking the effect templates from <paramref name="content"/>.</summary>
    public static void Build(Scene scene, ContentLibrary content)
    {
        BuildLevel(scene);
        SceneObject player = Figure(scene, "Player", new Vec3(0f, 0f, 1f), Hex("#FF9F1C"), Hex("#FFE3C2"));
        // The height passed is that of the feet, so it must equal the top of the piece below:
        // Ground 2 is centred at y 1.5 and is 1 thick, which puts its top at 2.
        Figure(scene, "Enemy", new Vec3(2.4f, 2f, 24f), Hex("#F0455A"), Hex("#FFD6D6"));
        Figure(scene, "Enemy 2", new Vec3(-0.8f, 3f, 35f), Hex("#F0455A"), Hex("#FFD6D6"));
        BuildCoins(scene);
        SceneObject aimTarget = BuildAim(scene, player);
        SceneObject flyer = BuildFlyer(scene, content);
        BuildRope(scene, flyer);
        BuildLaser(scene, player);
        BuildEffects(scene, content);
        BuildCameras(scene, player, aimTarget);
        scene.CreateObject("Pointer log").AddComponent<PointerLog>();
        UiSandbox.BuildLevelOverlay(scene);
    }

    /// <summary>
    /// Only the ground slabs get a collider and the Ground tag; undersides, targets and posts are
    /// meshes alone.
    /// </summary>
    private static void BuildLevel(Scene scene)
    {
        (Vec3 Centre, Vec3 Size, string Colour)[] pieces =
        [
            (new Vec3(0f, -0.5f, 3f), new Vec3(4f, 1f, 10f), "#6ED3B4"),
            (new Vec3(-2.5f, 0.5f, 14f), new Vec3(3.4f, 1f, 6f), "#A98BF0"),
            (new Vec3(2.5f, 1.5f, 24f), new Vec3(3.4f, 1f, 6f), "#FF8FA3"),
            (new Vec3(0f, 2.5f, 35f), new Vec3(4f, 1f, 7f), "#FFD166"),
            (new Vec3(0f, 2.5f, 48f), new Vec3(9f, 1f, 9f), "#F4F1FF"),
        ];
        for (int i = 0; i < pieces.Length; i++)
        {
            (Vec3 centre, Vec3 size, string colour) = pieces[i];
            SceneObject ground = Box(scene, $"Ground {i}", centre, size, Hex(colour), isStatic: true);
            ground.Tag = "Ground";
            // Solid, so that the blob shadows of figures and coins find it below them.
            ground.AddComponent<BoxCollider>().Size = size;
            // A darker, narrower underside makes each piece read as a floating island.
            Colour under = Darken(Hex(colour), 0.72f);
            // The offset and the height factor belong together for slabs 1 thick: the underside is
            // 1.2 high and centred 1.1 lower, so its top lies 0.5 below the slab's centre, exactly
            // at the slab's bottom face.
            Box(scene, $"Ground {i} under", centre + new Vec3(0f, -1.1f, 0f), size * new Vec3(0.82f, 1.2f, 0.86f), under, isStatic: true);
        }

        // Finish targets with their multipliers' colours, and low rails along the strip.
        string[] targets = ["#4CC9F0", "#7BD65A", "#B388FF"];
        for (int i = 0; i < targets.Length; i++)
        {
            // Centres 2.8 apart with a width of 2.4 leave gaps of 0.4. A height of 3 about y 4.5
            // puts the bottom edge at 3, the top of the last ground piece.
            Box(scene, $"Target {i}", new Vec3(-2.8f + (i * 2.8f), 4.5f, 51.5f), new Vec3(2.4f, 3f, 1f), Hex(targets[i]), isStatic: true);
        }

        string[] posts = ["#FFD3E0", "#CFE3FF", "#E2D6FF", "#D2F5E9"];
        for (int i = 0; i < 12; i++)
        {
            float z = 4f + (i * 4f);
            // Even posts go to the left and odd ones to the right, shifted by 0, 0.4 or 0.8 so
            // that the rows look uneven. Post 5 gives 6 + 2 * 0.4 = 6.8.
            float x = (i % 2 == 0 ? -6f : 6f) + (i % 3 * 0.4f);
            // Each post is 6 high and sits 0.35 above the one before, so the tops climb from -0.5
            // to 3.35 along with the strip.
            Box(scene, $"Post {i}", new Vec3(x, -3.5f + (i * 0.35f), z), new Vec3(0.9f, 6f, 0.9f), Hex(posts[i % posts.Length]), isStatic: true);
        }
    }

    /// <summary>
    /// The root sits at the feet and carries the shadow, while body and head are children. Whatever
    /// is attached to a figure therefore measures its height from the ground.
    /// </summary>
    private static SceneObject Figure(Scene scene, string name, Vec3 feet, Colour body, Colour head)
    {
        SceneObject root = scene.CreateObject(name);
        root.Transform.Position = feet;
        SceneObject torso = scene.CreateObject("Body", root);
        torso.Transform.LocalPosition = new Vec3(0f, 0.75f, 0f);
        Mesh(torso, MeshShape.Capsule, new Vec3(0.8f, 1.5f, 0.8f), new Material(body, name + " body"));
        SceneObject face = scene.CreateObject("Head", root);
        // The body ends at 1.5 and the head, of radius 0.31, begins at 1.47; the small overlap
        // keeps a gap from showing at the neck.
        face.Transform.LocalPosition = new Vec3(0f, 1.78f, 0f);
        Mesh(face, MeshShape.Sphere, new Vec3(0.62f), new Material(head, name + " head"));
        root.AddComponent<BlobShadow>().Radius = 0.85f;
        return root;
    }

    private static void BuildCoins(Scene scene)
    {
        // One material is shared by all the coins, so changing it changes every coin.
        var gold = new Material(Hex("#FFC83D"), "coin") { Emissive = new Colour(0.28f, 0.18f, 0f) };
        Vec3[] places =
        [
            new(0f, 1.1f, 6f), new(-0.6f, 1.3f, 8.5f), new(-1.6f, 1.9f, 11f),
            new(-2.5f, 2.1f, 15f), new(0.2f, 3.4f, 19.5f), new(2.4f, 3.2f, 26.5f), new(0.5f, 4.2f, 31f),
        ];
        for (int i = 0; i < places.Length; i++)
        {
            SceneObject coin = scene.CreateObject($"Coin {i}");
            coin.Transform.Position = places[i];
            SceneObject disc = scene.CreateObject("Disc", coin);
            // The tilt that stands the cylinder on its edge stays on the child, leaving the
            // parent's rotation free for the turn about the vertical.
            disc.Transform.LocalRotation = Euler.ToRotation(new Vec3(90f, 0f, 0f));
            // Starting angles 47 degrees apart keep the coins from turning in step; coin 3 starts
            // at 141 degrees.
            coin.Transform.Rotation = Euler.ToRotation(new Vec3(0f, i * 47f, 0f));
            Mesh(disc, MeshShape.Cylinder, new Vec3(0.85f, 0.16f, 0.85f), gold);
            coin.AddComponent<Spinner>().DegreesPerSecond = 140f;
            BlobShadow shadow = coin.AddComponent<BlobShadow>();
            shadow.Radius = 0.45f;
            shadow.Opacity = 0.4f;
        }
    }

    private static SceneObject BuildAim(Scene scene, SceneObject player)
    {
        SceneObject target = scene.CreateObject("Aim target");
        target.Transform.Position = new Vec3(-2.5f, 1f, 14f);
        target.AddComponent<Sway>().Amplitude = 3.2f;
        SceneObject origin = scene.CreateObject("Aim origin", player);
        origin.Transform.LocalPosition = new Vec3(0f, 1f, 0.2f);
        // AimArcDemo looks for its line on its own object in its first frame, so both must sit on
        // this one. The line gets no material here because the demo assigns one in each late
        // frame.
        LineRenderer line = origin.AddComponent<LineRenderer>();
        line.Width = 0.16f;
        AimArcDemo aim = origin.AddComponent<AimArcDemo>();
        aim.Target = target;
        // The accepted strip is the width of Ground 1: -2.5 plus or minus 1.7 runs from -4.2 to
        // -0.8. A target at x -1 is 1.5 from the centre and gives green; at x 0 it is 2.5 away and
        // gives red. Change these two values together with that piece.
        aim.AcceptCentreX = -2.5f;
        aim.AcceptHalfWidth = 1.7f;
        aim.Accepted = new Material(Hex("#34E07A"), "green") { Unlit = true };
        aim.Refused = new Material(Hex("#FF3B4A"), "red") { Unlit = true };
        return target;
    }

    private static SceneObject BuildFlyer(Scene scene, ContentLibrary content)
    {
        SceneObject flyer = scene.CreateObject("Flyer");
        // Flyer takes this position as the centre of its loop in its first frame, so it is not a
        // point on the path.
        flyer.Transform.Position = new Vec3(0.8f, 4.6f, 10f);
        flyer.AddComponent<Flyer>().Radius = 2.2f;
        SceneObject body = scene.CreateObject("Body", flyer);
        // Flyer turns the root's z axis along the flight, so the capsule is leaned on a child to
        // look stretched out in that direction.
        body.Transform.LocalRotation = Euler.ToRotation(new Vec3(70f, 0f, 0f));
        Mesh(body, MeshShape.Capsule, new Vec3(0.7f, 1.4f, 0.7f), new Material(Hex("#3FA7F5"), "flyer"));
        TrailRenderer trail = flyer.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.Width = 0.7f;
        trail.Material = new Material(Hex("#FFD23F"), "trail") { Unlit = true };

        // Blowing past the figure from ahead of it, as it does in a real flight.
        Vec3 ahead = flyer.Transform.TransformPoint(new Vec3(0f, 0f, 1.5f));
        // The point is given in world space although the flyer is the parent; with the flyer still
        // unrotated it is (0.8, 4.6, 11.5). The template needs a ParticleEffect on its root, or
        // the next line throws.
        SceneObject wind = scene.Spawn(content.LoadTemplate("effects/wind"), ahead, flyer.Transform.Rotation, flyer);
        wind.GetComponent<ParticleEffect>()!.Play();
        return flyer;
    }

    private static void BuildRope(Scene scene, SceneObject flyer)
    {
        SceneObject hook = scene.CreateObject("Hook");
        hook.Transform.Position = new Vec3(1.8f, 6.5f, 26f);
        Mesh(hook, MeshShape.Sphere, new Vec3(0.45f), new Material(Hex("#3B3F5C"), "hook"));
        // Being a child of the flyer with no offset, the rope object travels with it while the
        // hook stays where it is.
        SceneObject rope = scene.CreateObject("Rope", flyer);
        LineRenderer line = rope.AddComponent<LineRenderer>();
        line.Width = 0.09f;
        line.Material = new Material(Hex("#FFF4E0"), "rope") { Unlit = true };
        RopeDemo demo = rope.AddComponent<RopeDemo>();
        demo.End = hook;
    }

    private static void BuildLaser(Scene scene, SceneObject player)
    {
        SceneObject muzzle = scene.CreateObject("Muzzle");
        // This point is 1.3 above the first enemy's feet and slightly towards the player. It has
        // no parent, so moving that enemy means moving it too.
        muzzle.Transform.Position = new Vec3(2.15f, 3.3f, 23.6f);
        LineRenderer line = muzzle.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.Material = new Material(Hex("#FF2D55"), "laser") { Unlit = true, Emissive = Hex("#FF6F91") };
        RopeDemo demo = muzzle.AddComponent<RopeDemo>();
        demo.End = player;
        // The player's root is at its feet, so the offset raises the end of the beam to body
        // height.
        demo.EndOffset = new Vec3(0f, 1f, 0f);
    }

    private static void BuildEffects(Scene scene, ContentLibrary content)
    {
        SceneObject dust = scene.CreateObject("Dust");
        dust.Transform.Position = new Vec3(0f, 0.1f, 1f);
        ParticleEffect puff = dust.AddComponent<ParticleEffect>();
        // The puff has no steady rate and does not start by itself; the repeater below triggers
        // each burst, first after its default 0.2 s and then every 1.3 s.
        puff.PlayOnEnable = false;
        puff.Burst = 16;
        puff.Rate = 0f;
        puff.Duration = 0.1f;
        puff.Lifetime = 0.9f;
        puff.LifetimeSpread = 0.4f;
        puff.Speed = 2.2f;
        puff.SpeedSpread = 0.6f;
        puff.Spread = 80f;
        puff.Gravity = -0.6f;
        puff.Drag = 2.5f;
        puff.StartSize = 0.45f;
        puff.EndSize = 1.1f;
        puff.StartColour = new Colour(1f, 0.97f, 0.92f, 0.8f);
        puff.EndColour = new Colour(1f, 0.97f, 0.92f, 0f);
        dust.AddComponent<EffectRepeater>().Interval = 1.3f;

        Template confetti = content.LoadTemplate("effects/confetti");
        // Both cannons repeat every 2.6 s, so their different first delays keep them apart: one
        // fires at 1.4, 4.0 and 6.6 s, the other at 2.5, 5.1 and 7.7 s.
        Confetti(scene, confetti, "Confetti", new Vec3(-2.3f, 1.1f, 15f), 2.5f);
        Confetti(scene, confetti, "Confetti finish", new Vec3(0f, 3.2f, 47f), 1.4f);
    }

    private static void Confetti(Scene scene, Template template, string name, Vec3 at, float firstDelay)
    {
        SceneObject cannon = scene.Spawn(template, at, Quaternion.Identity);
        cannon.Name = name;

        // The template bursts as it appears, as at a win; here the repeater sets the beat instead.
        cannon.GetComponent<ParticleEffect>()!.Clear();
        EffectRepeater repeat = cannon.AddComponent<EffectRepeater>();
        repeat.Interval = 2.6f;
        // The repeater reads this once, in its first frame; a later change has no effect.
        repeat.FirstDelay = firstDelay;
    }

    private static void BuildCameras(Scene scene, SceneObject player, SceneObject aimTarget)
    {
        // The look-at points are children of the player, so the cameras aimed at them keep their
        // framing if the player moves.
        SceneObject ahead = scene.CreateObject("View point", player);
        ahead.Transform.LocalPosition = new Vec3(0f, 1.5f, 13f);

        SceneObject chest = scene.CreateObject("Chest", player);
        chest.Transform.LocalPosition = new Vec3(0f, 1.3f, 0f);
        // The three starting priorities match what CameraTurns sets for the first 1.5 s of a
        // round: 10, 1 and 0. From then on it overwrites them every frame, so lasting changes
        // belong there.
        VirtualCamera start = Camera(scene, "Start camera", 10, 50f);
        start.Transform.Position = new Vec3(3.4f, 4.4f, 9.5f);
        start.LookAt = chest;

        // CameraTurns eases this field of view and the look camera's between 55 and 65, so both
        // start at the resting value. The start camera's 50 is left alone.
        VirtualCamera centre = Camera(scene, "Centre camera", 1, 55f);
        centre.Follow = player;
        centre.FollowOffset = new Vec3(0f, 8.5f, -9.5f);
        centre.FollowDamping = 0.25f;
        centre.LookAt = ahead;

        VirtualCamera look = Camera(scene, "Look camera", 0, 55f);
        look.Follow = player;
        look.FollowOffset = new Vec3(1.5f, 4.5f, -6.5f);
        look.LookAt = aimTarget;
        look.LookAtDamping = 0.3f;

        // All three links are needed: with one missing, CameraTurns leaves the priorities as they
        // are.
        CameraTurns turns = scene.CreateObject("Camera turns").AddComponent<CameraTurns>();
        turns.StartCamera = start;
        turns.CentreCamera = centre;
        turns.LookCamera = look;
    }

    private static VirtualCamera Camera(Scene scene, string name, int priority, float fieldOfView)
    {
        VirtualCamera camera = scene.CreateObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    private static SceneObject Box(Scene scene, string name, Vec3 centre, Vec3 size, Colour colour, bool isStatic)
    {
        SceneObject box = scene.CreateObject(name);
        box.Transform.Position = centre;
        MeshRenderer mesh = Mesh(box, MeshShape.Box, size, new Material(colour, name));
        mesh.Static = isStatic;
        return box;
    }

    /// <summary>
    /// Adds a new renderer on each call, so call it once per object. It returns the renderer so
    /// that Box can still set Static.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject obj, MeshShape shape, Vec3 size, Material material)
    {
        MeshRenderer mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = material;
        return mesh;
    }

    /// <summary>
    /// Text that does not parse gives white instead of an error, so a mistyped colour shows up only
    /// as a white object.
    /// </summary>
    private static Colour Hex(string text) => Colour.TryParse(text, out Colour c) ? c : Colour.White;

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a darker shade is no more transparent.
    /// </summary>
    private static Colour Darken(Colour c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
