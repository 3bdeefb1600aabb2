/*
 * Describes each effect as a SoundRecipe, a named and weighted set of layers, and hands the whole
 * list to SoundBank for rendering. Recipes is filled once, when the class initialises:
 * BuildRecipes walks the enum, Make picks the layers, World or Interface wraps them, and the
 * helpers below fill in pitch, envelope and filter. A recipe's position equals its enum value,
 * which is why SoundCue and SoundListener can play an effect by casting the value to int. A new
 * effect needs both an enum value and an arm in Make.
 */
using Hookline.Engine.Audio;

namespace Hookline.Game.Sound;

/// <summary>
/// How each of the game's effects is made, rendered into one bank at start-up. Tones sit on a C major
/// scale so that chimes, jingles and the coin run agree with each other; noises are band-limited and
/// softly enveloped. World sounds follow the time scale; the interface's (buttons, start tap, the two
/// result jingles, which play over the panels' slow motion) keep their pitch.
/// </summary>
public static class GameSounds
{
    /// <summary>The seed of the bank: every run renders the same samples.</summary>
    public const uint Seed = 0x484F4F4Bu;

    /// <summary>
    /// Pitches in Hz, equal-tempered. Recipes reach other octaves by doubling or halving: G5 * 2f
    /// is 1567.98 and G4 / 2f is 196.
    /// </summary>
    private const float C4 = 261.63f;
    private const float E4 = 329.63f;
    private const float G4 = 392.00f;
    private const float C5 = 523.25f;
    private const float E5 = 659.26f;
    private const float G5 = 783.99f;
    private const float C6 = 1046.50f;
    private const float E6 = 1318.51f;
    private const float B6 = 1975.53f;
    /// <summary>
    /// These two flats lie outside the C major scale; only the defeat sting uses them, for its
    /// minor colour.
    /// </summary>
    private const float Eb4 = 311.13f;
    private const float Ab3 = 207.65f;

    /// <summary>The recipes, in <see cref="GameSound"/> order.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } = BuildRecipes();

    /// <summary>Renders every effect.</summary>
    public static SoundBank RenderBank() => SoundBank.Render(Recipes, Seed);

    /// <summary>The recipe of one effect.</summary>
    public static SoundRecipe Recipe(GameSound sound) => Recipes[(int)sound];

    /// <summary>
    /// The array is as long as the enum has values and is indexed by those values, so they must run
    /// from 0 without gaps or duplicates. An explicit value past the end would throw here, and a
    /// gap would leave a null recipe.
    /// </summary>
    private static SoundRecipe[] BuildRecipes()
    {
        GameSound[] all = Enum.GetValues<GameSound>();
        var recipes = new SoundRecipe[all.Length];
        foreach (GameSound sound in all)
        {
            recipes[(int)sound] = Make(sound);
        }

        return recipes;
    }

    /// <summary>
    /// Layers overlap by their start and length. In the win fanfare the notes start 0.12 apart but
    /// last 0.16, so each of the first three runs 0.04 into the next, and the last three share the
    /// start 0.36 and form a chord. A with expression replaces what the helper set, as the take-off
    /// wind does with the filter and envelope of its first swish. An enum value without an arm
    /// throws while Recipes is being built, so it surfaces on the first use of the recipes as a
    /// TypeInitializationException, not when that effect is played.
    /// </summary>
    private static SoundRecipe Make(GameSound sound) => sound switch
    {
        GameSound.Throw => World("throw", 0.5f,
            Swish(0f, 0.3f, 700f, 2600f, gain: 1f),
            Tone(Waveform.Sine, 0f, 0.22f, 300f, 620f, Soft(0.02f, 0.2f), 0.25f)),
        GameSound.HookStuck => World("hook-stuck", 0.55f,
            Tone(Waveform.Triangle, 0f, 0.16f, E6, E6, Pluck(0.003f), 0.6f),
            Tone(Waveform.Sine, 0f, 0.1f, 190f, 90f, Pluck(0.003f), 1f),
            Hiss(0f, 0.03f, FilterMode.LowPass, 3500f, 1500f, 0.4f)),
        GameSound.FailHookBounce => World("fail-hook-bounce", 0.5f,
            Tone(Waveform.Triangle, 0f, 0.32f, C5, G4 / 2f, Pluck(0.004f), 1f) with { VibratoHz = 16f, VibratoSemitones = 0.8f },
            Hiss(0f, 0.025f, FilterMode.LowPass, 2500f, 1000f, 0.3f)),
        GameSound.RopeFinishSwitch => World("rope-finish-switch", 0.45f,
            Tone(Waveform.Triangle, 0f, 0.14f, G5, C6 * 1.5f, Soft(0.01f, 0.05f), 0.7f),
            Tone(Waveform.Sine, 0.1f, 0.25f, G5 * 2f, G5 * 2f, Pluck(0.004f), 0.5f)),
        GameSound.TakeOffWind => World("take-off-wind", 0.42f,
            Swish(0f, 0.75f, 350f, 1300f, gain: 1f) with { Filter = FilterMode.LowPass, Envelope = new Envelope(0.12f, 0.3f, 0.45f, 0.35f), Resonance = 1.8f },
            Swish(0.05f, 0.6f, 1800f, 900f, gain: 0.4f)),
        GameSound.Landing => World("landing", 0.7f,
            Tone(Waveform.Sine, 0f, 0.2f, 150f, 55f, Pluck(0.004f), 1f),
            Hiss(0f, 0.12f, FilterMode.LowPass, 900f, 200f, 0.6f)),
        GameSound.Climb => World("climb", 0.4f,
            Tone(Waveform.Triangle, 0f, 0.08f, G4, G4, Pluck(0.003f), 1f),
            Tone(Waveform.Triangle, 0.08f, 0.1f, C5, C5, Pluck(0.003f), 1f),
            Hiss(0f, 0.05f, FilterMode.BandPass, 1500f, 2500f, 0.5f),
            Hiss(0.08f, 0.05f, FilterMode.BandPass, 1800f, 2800f, 0.5f)),
        GameSound.Coin => World("coin", 0.5f,
            Tone(Waveform.Sine, 0f, 0.16f, E6, E6, Pluck(0.003f), 0.8f),
            Tone(Waveform.Sine, 0.06f, 0.32f, B6, B6, Pluck(0.003f), 1f),
            Tone(Waveform.Triangle, 0.06f, 0.2f, B6 / 2f, B6 / 2f, Pluck(0.003f), 0.25f)),
        GameSound.LaserLockOn => World("laser-lock-on", 0.26f,
            Buzz(0f, 0.09f, C6 * 0.84f, 1800f),
            Buzz(0.12f, 0.14f, C6 * 1.12f, 2400f)),
        GameSound.BulletFired => World("bullet-fired", 0.45f,
            Tone(Waveform.Square, 0f, 0.16f, 1500f, 320f, Pluck(0.003f), 0.6f) with { Filter = FilterMode.LowPass, CutoffFromHz = 3500f, CutoffToHz = 900f },
            Hiss(0f, 0.06f, FilterMode.BandPass, 3000f, 1600f, 0.35f)),
        GameSound.BulletHit => World("bullet-hit", 0.6f,
            Hiss(0f, 0.18f, FilterMode.LowPass, 2200f, 250f, 1f),
            Tone(Waveform.Sine, 0f, 0.16f, 230f, 80f, Pluck(0.003f), 0.8f)),
        GameSound.ObstacleHit => World("obstacle-hit", 0.7f,
            Tone(Waveform.Sine, 0f, 0.28f, 120f, 45f, Pluck(0.004f), 1f),
            Hiss(0f, 0.3f, FilterMode.LowPass, 1400f, 150f, 0.7f),
            Tone(Waveform.Triangle, 0.13f, 0.07f, 330f, 300f, Pluck(0.003f), 0.3f),
            Tone(Waveform.Triangle, 0.22f, 0.07f, 280f, 250f, Pluck(0.003f), 0.25f)),
        GameSound.EnemyKnockedDown => World("enemy-knocked-down", 0.55f,
            Tone(Waveform.Triangle, 0f, 0.38f, 620f, 140f, Soft(0.005f, 0.3f), 0.7f) with { SlideCurve = 0.7f },
            Tone(Waveform.Sine, 0.04f, 0.2f, 130f, 50f, Pluck(0.004f), 1f)),
        GameSound.WinFanfare => Interface("win-fanfare", 0.6f,
            Note(0f, 0.16f, C5),
            Note(0.12f, 0.16f, E5),
            Note(0.24f, 0.16f, G5),
            Note(0.36f, 0.75f, C6) with { VibratoHz = 5.5f, VibratoSemitones = 0.15f, Envelope = new Envelope(0.01f, 0.25f, 0.55f, 0.4f) },
            Note(0.36f, 0.75f, E5) with { Gain = 0.5f, Envelope = new Envelope(0.01f, 0.25f, 0.55f, 0.4f) },
            Note(0.36f, 0.75f, G5) with { Gain = 0.4f, Envelope = new Envelope(0.01f, 0.25f, 0.55f, 0.4f) }),
        GameSound.DefeatSting => Interface("defeat-sting", 0.55f,
            Sad(0f, 0.2f, G4, G4),
            Sad(0.18f, 0.2f, Eb4, Eb4),
            Sad(0.36f, 0.7f, C4, C4 * 0.94f) with { VibratoHz = 5f, VibratoSemitones = 0.3f, Envelope = new Envelope(0.015f, 0.3f, 0.5f, 0.35f) },
            Tone(Waveform.Sine, 0.36f, 0.7f, Ab3, Ab3, new Envelope(0.02f, 0.3f, 0.5f, 0.35f), 0.35f)),
        GameSound.ButtonPress => Interface("button-press", 0.4f,
            Tone(Waveform.Sine, 0f, 0.06f, 900f, 640f, Pluck(0.002f), 1f),
            Tone(Waveform.Triangle, 0f, 0.035f, 1800f, 1800f, Pluck(0.002f), 0.25f)),
        GameSound.StartTap => Interface("start-tap", 0.45f,
            Tone(Waveform.Sine, 0f, 0.14f, C5, C6, Soft(0.004f, 0.1f), 1f),
            Tone(Waveform.Triangle, 0.06f, 0.2f, G5 * 2f, G5 * 2f, Pluck(0.003f), 0.35f),
            Tone(Waveform.Sine, 0.06f, 0.25f, E5 * 2f, E5 * 2f, Pluck(0.003f), 0.3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no recipe"),
    };

    /// <summary>
    /// The third argument is all that separates this from Interface: true lets the sound follow the
    /// time scale, false keeps its pitch.
    /// </summary>
    private static SoundRecipe World(string name, float volume, params SoundLayer[] layers) => new(name, volume, true, layers);

    private static SoundRecipe Interface(string name, float volume, params SoundLayer[] layers) => new(name, volume, false, layers);

    // A decay that Tone stretches over the whole layer.
    private const float WholeLayer = -1f;

    // Up quickly, then down to silence over the rest of the layer.
    private static Envelope Pluck(float attack) => new(attack, WholeLayer, 0f, 0.02f);

    /// <summary>
    /// Holds full level between attack and release, with no decay. Its decay of 0 differs from
    /// WholeLayer, so Tone leaves the envelope as given.
    /// </summary>
    private static Envelope Soft(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>
    /// Resolves the WholeLayer marker, so an envelope from Pluck must pass through here before it
    /// reaches a layer. Pluck(0.003f) on a layer of length 0.16 gets a decay of 0.157, which makes
    /// attack and decay fill the layer exactly; the length must therefore exceed the attack.
    /// Changing Length afterwards with a with expression would not stretch the decay again. The
    /// exact float comparison works because the marker is passed on unchanged.
    /// </summary>
    private static SoundLayer Tone(Waveform wave, float start, float length, float fromHz, float toHz, Envelope envelope, float gain) => new()
    {
        Wave = wave,
        Start = start,
        Length = length,
        FromHz = fromHz,
        ToHz = toHz,
        Envelope = envelope.Decay == WholeLayer ? envelope with { Decay = length - envelope.Attack } : envelope,
        Gain = gain,
    };

    /// <summary>
    /// A steady pitch, since both ends of the slide are equal. The decay is as long as the layer
    /// and comes after the attack, so the level is still slightly above the 0.2 sustain when the
    /// length runs out.
    /// </summary>
    private static SoundLayer Note(float start, float length, float hz) => new()
    {
        Wave = Waveform.Triangle,
        Start = start,
        Length = length,
        FromHz = hz,
        ToHz = hz,
        Envelope = new Envelope(0.008f, length, 0.2f, 0.06f),
    };

    /// <summary>
    /// The falling low-pass dulls the bright saw as the note goes on: for G4 at 392 Hz the cutoff
    /// drops from about 3.6 to 1.8 times the pitch. The sting's last note also slides to C4 *
    /// 0.94f, about 246 Hz, a little over a semitone down.
    /// </summary>
    private static SoundLayer Sad(float start, float length, float fromHz, float toHz) => new()
    {
        Wave = Waveform.Saw,
        Start = start,
        Length = length,
        FromHz = fromHz,
        ToHz = toHz,
        Envelope = new Envelope(0.012f, length, 0.3f, 0.08f),
        Filter = FilterMode.LowPass,
        CutoffFromHz = 1400f,
        CutoffToHz = 700f,
    };

    /// <summary>
    /// Pitch, level and cutoff all hold still, so the cutoff alone sets how harsh the square wave
    /// sounds. The lock-on plays two, the second higher and brighter, with a gap of 0.03 between
    /// them.
    /// </summary>
    private static SoundLayer Buzz(float start, float length, float hz, float cutoff) => new()
    {
        Wave = Waveform.Square,
        Start = start,
        Length = length,
        FromHz = hz,
        ToHz = hz,
        Envelope = new Envelope(0.005f, 0f, 1f, 0.03f),
        Filter = FilterMode.LowPass,
        CutoffFromHz = cutoff,
        CutoffToHz = cutoff,
        Gain = 0.8f,
    };

    /// <summary>
    /// Here fromHz and toHz move the band-pass filter over the noise and are not a pitch. Attack
    /// and release scale with the length: a swish of 0.3 swells for 0.09 and fades for 0.18, so a
    /// longer one keeps the same shape.
    /// </summary>
    private static SoundLayer Swish(float start, float length, float fromHz, float toHz, float gain) => new()
    {
        Wave = Waveform.Noise,
        Start = start,
        Length = length,
        Envelope = new Envelope(length * 0.3f, 0f, 1f, length * 0.6f),
        Filter = FilterMode.BandPass,
        CutoffFromHz = fromHz,
        CutoffToHz = toHz,
        Resonance = 1.1f,
        Gain = gain,
    };

    /// <summary>
    /// A burst that starts almost at once and fades towards silence over its length. As in Swish,
    /// the two frequencies are filter cutoffs, but the caller picks the filter: low-pass for thuds
    /// and clicks, band-pass for the thinner scrapes of the climb and the shot.
    /// </summary>
    private static SoundLayer Hiss(float start, float length, FilterMode filter, float fromHz, float toHz, float gain) => new()
    {
        Wave = Waveform.Noise,
        Start = start,
        Length = length,
        Envelope = new Envelope(0.002f, length, 0f, 0.01f),
        Filter = filter,
        CutoffFromHz = fromHz,
        CutoffToHz = toHz,
        Gain = gain,
    };
}
