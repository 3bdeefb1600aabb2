namespace Hookline.Engine.Core.Math;

/// <summary>
/// A small seeded random sequence held by value (xorshift with a splitmix start), so a component can
/// start its sequence again from a seed without allocating: the same seed gives the same numbers.
/// </summary>
public struct SeededRandom
{
    private ulong _state;

    /// <summary>Starts the sequence of <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
    {
        // Splitmix spreads nearby seeds apart and never leaves the xorshift state at zero.
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>The next number in [0, 1).</summary>
    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>The next whole number in [0, <paramref name="below"/>), 0 when <paramref name="below"/> is not positive.</summary>
    public int Next(int below) => below <= 0 ? 0 : (int)((NextBits() >> 33) % (ulong)below);

    private ulong NextBits()
    {
        if (_state == 0)
        {
            // A default value (never seeded) behaves as seed 0.
            this = new SeededRandom(0);
        }

        ulong x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }
}
