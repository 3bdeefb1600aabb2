namespace Hookline.Engine.Audio;

/// <summary>
/// How one sound effect is made: its layers, mixed and brought to a peak of <see cref="Volume"/> of
/// full scale. <see cref="FollowsTimeScale"/> says whether the sound is part of the world, whose
/// playback pitch follows the global time scale, or of the interface, which keeps its pitch.
/// </summary>
public sealed record SoundRecipe(string Name, float Volume, bool FollowsTimeScale, IReadOnlyList<SoundLayer> Layers);
