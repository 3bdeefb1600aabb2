namespace Hookline.Engine.Audio;

/// <summary>White noise from a seeded generator (xorshift32): the same seed gives the same samples on every run and machine.</summary>
public struct NoiseSource
{
    private uint _state;

    /// <summary>Starts the sequence of <paramref name="seed"/>; seed 0 is moved off the generator's one dead state.</summary>
    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next sample, evenly spread over [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x >> 8) * (1f / 8388608f)) - 1f;
    }
}
