namespace Talvero.Engine;

/// <summary>
/// Hashes two ints packed into a long (a grid cell, a pair of collider ids). A long's own hash
/// xors its halves, so cell (x, z) shares a bucket with every cell of the same x ^ z: the buckets
/// of a large level grew with its size and each lookup walked dozens of other cells.
/// </summary>
internal sealed class PackedKeys : IEqualityComparer<long>
{
    public static readonly PackedKeys Comparer = new();

    public bool Equals(long a, long b) => a == b;

    // Fibonacci hashing: every bit of both halves reaches the high bits of the product
    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
