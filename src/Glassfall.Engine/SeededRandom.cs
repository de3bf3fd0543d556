namespace Glassfall.Engine;

/// <summary>
/// Our own small seeded generator (xorshift64*): the same seed gives the same numbers on every run, machine and
/// runtime version, which the runtime's own generator does not promise. Textures, sounds and shattering glass
/// all draw from it, so a recorded play and a painted texture come out the same everywhere.
/// </summary>
public struct SeededRandom
{
    private ulong _state;

    /// <summary>A generator named by a key and a number, as the art and sound painters use it.</summary>
    public SeededRandom(string key, int salt = 0)
    {
        // FNV-1a: string.GetHashCode is randomised per process.
        var h = 14695981039346656037UL;
        foreach (var ch in key)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        _state = NonZero(h ^ ((ulong)(uint)salt * 0x9E3779B97F4A7C15UL));
    }

    /// <summary>A generator from a number; nearby seeds give unrelated sequences.</summary>
    public SeededRandom(ulong seed)
    {
        // One round of splitmix64 spreads small seeds over the whole state.
        var z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = NonZero(z ^ (z >> 31));
    }

    private static ulong NonZero(ulong state) => state == 0 ? 0x2545F4914F6CDD1DUL : state;

    public ulong NextULong()
    {
        // A generator made with default() has no state yet, and a zero state would stay zero.
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A number from 0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();
}
