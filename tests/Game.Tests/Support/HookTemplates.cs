/*
 * Builds templates that rope tests can spawn without reading content files. Particles comes first,
 * because each hook template takes the effect as its argument and keeps it in its hook component.
 * The three hooks share Body for tag, rigid body and collider, and differ in component, mass and
 * gravity.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Rope;

namespace Hookline.Game.Tests.Support;

/// <summary>The three hook templates and their hit effect, built in code as the content files build them.</summary>
public static class HookTemplates
{
    public const float HookRadius = 0.25f;
    public const float ThrownMass = 0.1f;

    public static Template Particles() => Template.Build("hook-hit", root =>
    {
        root.AddComponent<ParticleEffect>().Burst = 8;
    });

    /// <summary>The normal hook moves itself, so gravity is off.</summary>
    public static Template Normal(Template particles) => Template.Build("hook", root =>
    {
        Body(root, mass: 1f, gravity: false);
        root.AddComponent<Hook>()._hitParticlesPrefab = particles;
    });

    /// <summary>
    /// Unlike the normal hook, this one is left to physics: gravity is on and the mass is 0.1
    /// instead of 1.
    /// </summary>
    public static Template Fail(Template particles) => Template.Build("hook-fail", root =>
    {
        Body(root, ThrownMass, gravity: true);
        root.AddComponent<FailHook>()._hitParticlesPrefab = particles;
    });

    public static Template Final(Template particles) => Template.Build("hook-final", root =>
    {
        Body(root, ThrownMass, gravity: true);
        root.AddComponent<HookFinal>()._hitParticles = particles;
    });

    private static void Body(SceneObject root, float mass, bool gravity)
    {
        root.Tag = "Hook";
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        root.AddComponent<SphereCollider>().Radius = HookRadius;
    }
}
