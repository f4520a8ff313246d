/*
 * Checks the random choices that make the autoplay behave like a person: reaction times, revives,
 * bonus offers, ad taps and ratings. Each test draws many times from a Person with a fixed seed,
 * so the ranges and shares are statistical but the outcome is the same on every run.
 */
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public class PersonTests
{
    private const int Draws = 4000;

    [Fact]
    public void A_person_reacts_like_one_between_a_third_of_a_second_and_a_second_and_a_half_and_never_the_same_each_time()
    {
        var person = new Person(7);
        var times = Enumerable.Range(0, Draws).Select(_ => person.ReactionSeconds()).ToArray();

        Assert.All(times, t => Assert.InRange(t, 0.3, 1.5));
        // Staying in range is not enough: the draws must also come near both ends, which a
        // constant or narrow delay would fail.
        Assert.True(times.Min() < 0.35 && times.Max() > 1.45, $"from {times.Min():F2} to {times.Max():F2} s");
    }

    // Each choice a person makes now and then, and how rare "now and then" may be at either end.
    public static TheoryData<string, double, double> Choices => new()
    {
        { "gives up instead of the revive, past the first levels", 0.05, 0.4 },
        { "goes on without the triple bonus", 0.05, 0.4 },
        { "taps an ad card", 0.02, 0.25 },
        { "closes the rating popup", 0.1, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Now_and_then_a_person_chooses_otherwise(string choice, double least, double most)
    {
        var person = new Person(11);
        // The label selects the draw, and the last arm catches the rating row, so a new row needs
        // an arm of its own.
        Func<bool> otherwise = choice switch
        {
            "gives up instead of the revive, past the first levels" => () => !person.TakesRevive(Person.KeenLevels),
            "goes on without the triple bonus" => () => !person.TakesTriple(),
            "taps an ad card" => person.TapsAd,
            _ => () => person.Rating() == 0,
        };
        double share = Enumerable.Range(0, Draws).Count(_ => otherwise()) / (double)Draws;

        Assert.InRange(share, least, most);
    }

    [Fact]
    public void On_the_first_levels_every_revive_is_taken_and_a_rating_gives_one_to_five_stars_or_none()
    {
        var person = new Person(3);
        // The remainder runs through the level indexes 0 to KeenLevels - 1; KeenLevels itself is
        // the first where a revive may be refused.
        Assert.All(Enumerable.Range(0, Draws), i => Assert.True(person.TakesRevive(i % Person.KeenLevels)));
        var ratings = Enumerable.Range(0, Draws).Select(_ => person.Rating()).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4, 5], ratings.Order());
    }

    [Fact]
    public void The_same_seed_is_the_same_person_and_another_seed_another()
    {
        static double[] Draw(int seed)
        {
            var p = new Person(seed);
            // The weights keep the three draws apart in one number: 0.8 s with an ad tap and 4
            // stars gives 410.8.
            return Enumerable.Range(0, 50).Select(_ => p.ReactionSeconds() + (p.TapsAd() ? 10 : 0) + p.Rating() * 100).ToArray();
        }

        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
    }
}
