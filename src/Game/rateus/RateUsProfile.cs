using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>The stored rating history: offers made, whether a rating was sent, when the last offer was made.</summary>
public class RateUsProfile : BaseDisposable
{
    public int amountOfShows;
    public bool ratingWasSet;

    /// <summary>Local time of the last offer; the zero date means never.</summary>
    public DateTime dateTimeOfLastShow;
}
