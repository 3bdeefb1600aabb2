using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Hookline.Tests.Content;

/// <summary>
/// The game's particle effects are data: each shipped effect template, spawned as the game spawns
/// it, plays and ends the way its file says, so a typo that leaves one silent or endless shows here.
/// </summary>
public sealed class EffectTemplateTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string> EffectTemplates() => new(EffectNames());

    [Fact]
    public void Dust_wind_confetti_and_the_coin_pickup_are_shipped_as_effect_templates() =>
        Assert.Subset(EffectNames().ToHashSet(), new HashSet<string> { "effects/dust", "effects/wind", "effects/confetti", "effects/coin-pickup" });

    [Theory]
    [MemberData(nameof(EffectTemplates))]
    public void Effect_template_emits_when_played_and_dies_out_after_it_stops(string template)
    {
        ContentLibrary content = ContentLibrary.Open(GameScenes.Types());
        using var runtime = new Runtime(GameScenes.Build(content), new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow("sandbox/empty");
        SceneObject spawned = runtime.Scene.Spawn(content.LoadTemplate(template), new Vec3(0f, 1f, 0f), Quaternion.Identity);
        ParticleEffect effect = spawned.GetComponent<ParticleEffect>()!;
        if (!effect.PlayOnEnable)
        {
            // Effects the game starts itself (the wind at take-off) stay quiet until then.
            runtime.RunFrames(10, Frame);
            Assert.Equal(0, effect.ParticleCount);
            effect.Play();
        }

        int most = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            runtime.RunFrame(Frame);
            most = System.Math.Max(most, effect.ParticleCount);
        }

        Assert.True(most >= 5, $"{template} showed at most {most} particles");
        if (effect.Looping)
        {
            runtime.RunFrames(120, Frame);
            Assert.True(effect.IsEmitting, $"{template} loops until stopped");
            effect.Stop();
        }

        // Whatever is still out fades within a lifetime; one-shots that clean up take their object along.
        bool destroys = effect.DestroyWhenDone;
        runtime.RunFrames((int)((effect.Duration + effect.Lifetime) / Frame) + 2, Frame);
        Assert.False(effect.IsAlive, $"{template} is still alive");
        Assert.Equal(destroys, spawned.IsDestroyed);
    }

    private static IEnumerable<string> EffectNames()
    {
        string folder = Path.Combine(ContentLibrary.FindRoot()!, ContentLibrary.TemplatesFolder, "effects");
        return Directory.GetFiles(folder, "*.yaml").Order(StringComparer.Ordinal).Select(file => "effects/" + Path.GetFileNameWithoutExtension(file));
    }
}
