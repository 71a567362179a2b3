namespace Talvero.Engine;

/// <summary>Small seeded generator (SplitMix64) so every synthesised sound is the same on every machine.</summary>
internal struct SynthRandom
{
    ulong _state;

    public SynthRandom(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 inclusive to 1 exclusive.</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>-1 to 1.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>0 inclusive to <paramref name="max"/> exclusive.</summary>
    public int Next(int max) => max <= 0 ? 0 : (int)(NextULong() % (ulong)max);
}
