namespace Glassfall.Desktop.Art;

/// <summary>A small seeded generator so every texture comes out the same on every run and every machine.</summary>
public struct ArtRandom
{
    private ulong _state;

    public ArtRandom(string key, int salt = 0)
    {
        // FNV-1a: string.GetHashCode is randomised per process.
        var h = 14695981039346656037UL;
        foreach (var ch in key)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        _state = h ^ ((ulong)(uint)salt * 0x9E3779B97F4A7C15UL);
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
    }

    public ulong NextULong()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A number from 0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();
}
