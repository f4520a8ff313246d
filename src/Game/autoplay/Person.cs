namespace Ostrel.Autoplay;

/// <summary>
/// Who the built-in player is this run: a seeded mix of the people who play. Each draws how soon they
/// react to a screen or a button that has just appeared, and what they choose where a person may choose:
/// whether to take a revive or the triple bonus, whether to tap an ad card, how many stars to give (or to
/// close the rating popup). Its draws come from a generator of its own, so a seed always plays as the same
/// person and the steering's own draws stay as they were.
/// </summary>
public sealed class Person
{
    /// <summary>The quickest and the slowest reaction to something new on screen, in seconds.</summary>
    public const double FastestReaction = 0.3;

    public const double SlowestReaction = 1.5;

    /// <summary>The chance of giving up instead of taking the revive video, from <see cref="KeenLevels"/> on.</summary>
    public const double GiveUpChance = 0.2;

    /// <summary>The first levels are played by a newcomer who takes every revive, so a short run is won throughout.</summary>
    public const int KeenLevels = 3;

    /// <summary>The chance of going on without the triple-bonus video.</summary>
    public const double SkipTripleChance = 0.2;

    /// <summary>The chance of tapping an ad card that is on screen (a click on the ad).</summary>
    public const double AdTapChance = 0.1;

    /// <summary>The chance of closing the rating popup instead of giving stars.</summary>
    public const double CloseRatingChance = 0.3;

    private readonly Random _random;

    public Person(int seed) => _random = new Random(seed ^ 0x7E45);

    /// <summary>Seconds from something appearing to the finger going down on it.</summary>
    public double ReactionSeconds() => FastestReaction + (SlowestReaction - FastestReaction) * _random.NextDouble();

    /// <summary>Whether the revive video is taken on the fail screen of level index <paramref name="levelIndex"/> (from 0).</summary>
    public bool TakesRevive(int levelIndex) => _random.NextDouble() >= GiveUpChance || levelIndex < KeenLevels;

    public bool TakesTriple() => _random.NextDouble() >= SkipTripleChance;

    public bool TapsAd() => _random.NextDouble() < AdTapChance;

    /// <summary>The stars given, 1 to 5, or 0 for closing the popup without rating.</summary>
    public int Rating() => _random.NextDouble() < CloseRatingChance ? 0 : 1 + _random.Next(5);
}
