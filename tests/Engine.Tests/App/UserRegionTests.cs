/*
 * Checks how a territory code is taken out of a POSIX-style locale name, and which environment
 * variable supplies that name. One theory passes names straight to UserRegion.FromLocale; the
 * other gives UserRegion.FromEnvironment a lookup over a dictionary, so the settings of the
 * machine running the tests play no part.
 */
using Engine.App;

namespace Engine.Tests.App;

public class UserRegionTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("en_US", "US")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("pt_br.utf8", "BR")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("de", null)]
    [InlineData("", null)]
    [InlineData("_DE", null)]
    [InlineData("en_USA", null)]
    [InlineData("en_1Z", null)]
    public void A_locale_name_gives_its_territory_or_none(string locale, string? territory) =>
        Assert.Equal(territory, UserRegion.FromLocale(locale));

    // LC_ALL, LC_MESSAGES, LANG: the first one set and not empty names the locale, as the C library reads it.
    [Theory]
    [InlineData("fr_FR.UTF-8", "en_US.UTF-8", "de_DE.UTF-8", "FR")]
    [InlineData(null, "en_GB.UTF-8", "de_DE.UTF-8", "GB")]
    [InlineData("", "", "de_DE.UTF-8", "DE")]
    [InlineData("C", null, "de_DE.UTF-8", null)]
    [InlineData(null, null, null, null)]
    public void The_locale_of_messages_is_read_from_the_first_variable_set(string? all, string? messages, string? lang, string? territory)
    {
        // LC_CTYPE names Japan in each row, so a result of JP would show that a variable outside
        // the three was consulted.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LC_CTYPE"] = "ja_JP.UTF-8" };
        Assert.Equal(territory, UserRegion.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}
