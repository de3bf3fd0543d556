/*
 * Holds the tag strings that play code such as the bottle's contact handlers compares with ==, so
 * case matters.
 */
namespace Glassfall.Play;

/// <summary>Object tags the code compares.</summary>
public static class Tags
{
    public const string Bird = "Bird";
    public const string Pig = "Pig";
    public const string Brick = "Brick";
    public const string Ground = "ground";
    /// <summary>
    /// Differs from Pig only by its lower-case first letter, so neither tag matches the other.
    /// </summary>
    public const string GlassFragment = "pig";
    public const string BorderWall = "borderwall";
    public const string Water = "water";
    public const string Untagged = "Untagged";
    public const string RewardText = "rewardTxt";
    public const string MainCamera = "MainCamera";
}
