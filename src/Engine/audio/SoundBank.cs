namespace Hookline.Engine.Audio;

/// <summary>
/// The sound effects of a run, rendered once (at start-up) from their recipes, in recipe order: clip
/// <c>i</c> comes from recipe <c>i</c>. A bank of no clips serves a run without sound.
/// </summary>
public sealed class SoundBank
{
    private readonly SoundClip[] _clips;
    private readonly Dictionary<string, SoundClip> _byName;

    private SoundBank(SoundClip[] clips)
    {
        _clips = clips;
        _byName = new Dictionary<string, SoundClip>(clips.Length, StringComparer.Ordinal);
        foreach (SoundClip clip in clips)
        {
            _byName[clip.Name] = clip;
        }
    }

    /// <summary>A bank with no clips.</summary>
    public static SoundBank Empty { get; } = new([]);

    /// <summary>The clips, in recipe order.</summary>
    public IReadOnlyList<SoundClip> Clips => _clips;

    /// <summary>Renders every recipe with one seed.</summary>
    /// <exception cref="ArgumentException">Two recipes share a name.</exception>
    public static SoundBank Render(IReadOnlyList<SoundRecipe> recipes, uint seed)
    {
        var clips = new SoundClip[recipes.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < recipes.Count; i++)
        {
            if (!names.Add(recipes[i].Name))
            {
                throw new ArgumentException($"two sound recipes are named '{recipes[i].Name}'", nameof(recipes));
            }

            clips[i] = Synthesizer.Render(recipes[i], seed + (uint)i, i);
        }

        return new SoundBank(clips);
    }

    /// <summary>The clip at <paramref name="index"/>, or null when the bank has none there.</summary>
    public SoundClip? At(int index) => (uint)index < (uint)_clips.Length ? _clips[index] : null;

    /// <summary>The clip of that name, or null.</summary>
    public SoundClip? Find(string name) => _byName.GetValueOrDefault(name);
}
