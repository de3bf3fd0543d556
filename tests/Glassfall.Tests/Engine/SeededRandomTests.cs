/*
 * Holds SeededRandom to a fixed sequence for a given name and salt, and checks the range,
 * repeatability and spread of its numbers.
 */
using Glassfall.Engine;

namespace Glassfall.Tests.Engine;

public class SeededRandomTests
{
    [Fact]
    public void A_named_generator_gives_the_sequence_the_textures_and_sounds_were_painted_with()
    {
        // xorshift64* from the FNV-1a hash of "ground" salted with 64, worked out by hand once: a change here
        // repaints every texture and every sound.
        var rng = new SeededRandom("ground", 64);
        Assert.Equal(0x53d8ef9f637251e2UL, rng.NextULong());
        Assert.Equal(0xe81182f184fe2a0bUL, rng.NextULong());
        Assert.Equal(0x467d0cb299d98264UL, rng.NextULong());
    }

    [Fact]
    public void Numbers_stay_in_their_range_and_nearby_seeds_give_unrelated_sequences()
    {
        var a = new SeededRandom(7UL);
        var b = new SeededRandom(8UL);
        var firstA = Enumerable.Range(0, 1000).Select(_ => a.Next()).ToArray();
        var firstB = Enumerable.Range(0, 1000).Select(_ => b.Next()).ToArray();
        // The upper bound is the largest float below 1, so 1 itself must not come up.
        Assert.All(firstA, x => Assert.InRange(x, 0f, 0.99999994f));
        Assert.InRange(firstA.Average(), 0.45f, 0.55f);
        // Compares the two sequences position by position; up to four chance matches in 1000 are
        // accepted.
        Assert.True(firstA.Zip(firstB).Count(p => p.First == p.Second) < 5);
        var again = new SeededRandom(7UL);
        Assert.Equal(firstA, Enumerable.Range(0, 1000).Select(_ => again.Next()));
        // A default value has not been through a constructor, yet two draws in a row must still
        // differ.
        var zero = default(SeededRandom);
        Assert.NotEqual(zero.NextULong(), zero.NextULong());
        var range = new SeededRandom("range");
        Assert.All(Enumerable.Range(0, 100).Select(_ => range.Range(-2f, 3f)), x => Assert.InRange(x, -2f, 3f));
    }
}
