/*
 * Checks the life of particle effects: bursts, steady emission, looping, stopping, change over
 * life and clean-up. Most tests use Detached, which puts the effect on an object outside any
 * scene, so that time passes solely through calls to Advance and counts can be worked out exactly.
 * Play has to come after the settings, because it emits the first burst at once. The last two
 * tests run the effect in a scene, where enabling it starts it and RunFrame moves it on.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Engine.Tests.Presentation;

public sealed class ParticleEffectTests
{
    [Fact]
    public void Burst_particles_all_die_when_their_lifetime_is_over()
    {
        ParticleEffect effect = Detached(burst: 12, rate: 0f, lifetime: 1f);
        effect.Play();
        Assert.Equal(12, effect.ParticleCount);
        Advance(effect, 0.9f, 0.1f);
        Assert.Equal(12, effect.ParticleCount);
        // Takes the age from 0.9 to 1.05, clearly past the lifetime of 1, so rounding in the steps
        // cannot decide the result.
        effect.Advance(0.15f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    /// <summary>
    /// Rate times duration gives 10 × 1, 25 × 0.4 and 7.5 × 2. The steps are worth 0.5, 0.5 and
    /// 0.75 of a particle, so the fractions must be carried from step to step.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0.05f, 10)]
    [InlineData(25f, 0.4f, 0.02f, 10)]
    [InlineData(7.5f, 2f, 0.1f, 15)]
    public void Rate_emits_rate_times_duration_particles_over_one_cycle(float rate, float duration, float step, int expected)
    {
        // A lifetime of 100 outlasts the run, so the live count equals the number emitted.
        ParticleEffect effect = Detached(burst: 0, rate: rate, lifetime: 100f);
        effect.Duration = duration;
        effect.Play();
        // Runs one second past the duration to show that emission has ended.
        Advance(effect, duration + 1f, step);
        Assert.Equal(expected, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
    }

    [Fact]
    public void Stop_ends_emitting_while_live_particles_fade_out_and_die()
    {
        ParticleEffect effect = Detached(burst: 0, rate: 20f, lifetime: 1f);
        effect.Looping = true;
        effect.Play();
        Advance(effect, 0.5f, 0.05f);
        int live = effect.ParticleCount;
        Assert.True(live > 0);

        effect.Stop();
        Assert.False(effect.IsEmitting);
        // Alive and emitting are separate states: after Stop the effect stays alive until its last
        // particle dies.
        Assert.True(effect.IsAlive);
        float alphaBefore = MaxAlpha(effect);
        Advance(effect, 0.3f, 0.05f);
        Assert.InRange(effect.ParticleCount, 1, live);
        Assert.True(MaxAlpha(effect) < alphaBefore);
        // A further second outlasts even a particle emitted just before Stop.
        Advance(effect, 1f, 0.05f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void Looping_effect_bursts_again_each_cycle_and_never_stops_by_itself()
    {
        ParticleEffect effect = Detached(burst: 5, rate: 0f, lifetime: 100f);
        effect.Looping = true;
        effect.Duration = 0.5f;
        effect.Play();
        Advance(effect, 1.55f, 0.05f);
        // Bursts of 5 fall at 0, 0.5, 1 and 1.5 s. Running to 1.55 puts the end one step past the
        // fourth, clear of rounding.
        Assert.Equal(20, effect.ParticleCount);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void Particles_change_size_and_colour_over_life_fall_with_gravity_and_respect_the_cap()
    {
        ParticleEffect effect = Detached(burst: 50, rate: 0f, lifetime: 2f);
        // Below the burst of 50, so the cap has to cut the burst itself.
        effect.MaxParticles = 8;
        effect.Speed = 0f;
        effect.Gravity = 10f;
        effect.StartSize = 1f;
        effect.EndSize = 3f;
        effect.StartColour = new Colour(1f, 0f, 0f, 1f);
        effect.EndColour = new Colour(0f, 0f, 1f, 0f);
        effect.Play();
        Assert.Equal(8, effect.ParticleCount);
        // Half of the 2 s lifetime, so size and colour must stand midway between start and end: (1
        // + 3) / 2 = 2.
        effect.Advance(1f);
        foreach (Particle p in effect.Particles)
        {
            Assert.Equal(2f, p.Size, 4);
            Assert.Equal(0.5f, p.Colour.R, 4);
            Assert.Equal(0.5f, p.Colour.A, 4);
            // Positive gravity pulls towards -y. The limit is the fall from rest, ½ · 10 · 1² = 5,
            // with Speed 0 taking out any launch speed.
            Assert.True(p.Position.Y < -5f, $"fell to {p.Position.Y}");
        }
    }

    [Fact]
    public void Spawned_one_shot_effect_plays_on_enable_and_destroys_its_object_when_done()
    {
        SceneObject fx = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            fx = scene.CreateObject("Pickup");
            ParticleEffect effect = fx.AddComponent<ParticleEffect>();
            effect.Burst = 6;
            effect.Rate = 0f;
            effect.Duration = 0.1f;
            effect.Lifetime = 0.35f;
            effect.DestroyWhenDone = true;
        });
        ParticleEffect effect = fx.GetComponent<ParticleEffect>()!;
        // The burst has already happened when Start returns, with the settings made after
        // AddComponent in force.
        Assert.Equal(6, effect.ParticleCount);
        Assert.Contains(effect, runtime.Scene.GetSystem<DrawList>().Particles);
        // Three frames bring the particles to 0.3 s, short of 0.35. The fourth brings them to 0.4,
        // and the object must go within that same frame.
        runtime.RunFrames(3, 0.1f);
        Assert.False(fx.IsDestroyed);
        runtime.RunFrame(0.1f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void An_effect_spawned_after_another_was_destroyed_mid_burst_starts_with_only_its_own_particles()
    {
        Template puff = Template.Build("puff", root =>
        {
            ParticleEffect effect = root.AddComponent<ParticleEffect>();
            effect.Burst = 9;
            effect.Rate = 0f;
            effect.Lifetime = 5f;
            effect.Speed = 0f;
        });
        using Runtime runtime = PresentationScene.Start(_ => { });
        SceneObject first = runtime.Scene.Spawn(puff, new Vec3(0f, 0f, 0f), Quaternion.Identity);
        runtime.RunFrames(10, 0.1f);
        // The particles are 1 s into a life of 5 s, so the first effect is destroyed while its
        // burst is still live.
        runtime.Scene.DestroyNow(first);

        SceneObject second = runtime.Scene.Spawn(puff, new Vec3(0f, 50f, 0f), Quaternion.Identity);
        ParticleEffect effect = second.GetComponent<ParticleEffect>()!;

        // Particles left over from the first effect would show as a count above 9, an age above 0
        // or a height far from 50.
        Assert.Equal(9, effect.ParticleCount);
        foreach (Particle p in effect.Particles)
        {
            Assert.Equal(0f, p.Age);
            Assert.Equal(50f, p.Position.Y, 3);
        }
    }

    private static ParticleEffect Detached(int burst, float rate, float lifetime)
    {
        ParticleEffect effect = new SceneObject("Effect").AddComponent<ParticleEffect>();
        effect.Burst = burst;
        effect.Rate = rate;
        effect.Lifetime = lifetime;
        effect.MaxParticles = 1000;
        return effect;
    }

    private static void Advance(ParticleEffect effect, float seconds, float step)
    {
        // Rounds because a quotient such as 0.9 / 0.1 can come out just under the whole number,
        // and truncating would lose a step.
        int steps = (int)MathF.Round(seconds / step);
        for (int i = 0; i < steps; i++)
        {
            effect.Advance(step);
        }
    }

    private static float MaxAlpha(ParticleEffect effect)
    {
        // Starts at 0, so an effect with no particles gives 0.
        float max = 0f;
        foreach (Particle p in effect.Particles)
        {
            max = System.Math.Max(max, p.Colour.A);
        }

        return max;
    }
}
