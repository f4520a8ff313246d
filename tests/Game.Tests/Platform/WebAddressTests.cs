/*
 * Checks which addresses AddressOpener.IsWebAddress accepts, judged by a table of cases.
 */
using Ostrel.Platform;

namespace Game.Tests.Platform;

public class WebAddressTests
{
    /// <summary>
    /// The rejected http and https rows each break one rule: a line break, a space (inside or
    /// leading), a zero character, a tab, a line separator or an empty host.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org/privacy?lang=en", true)]
    [InlineData("https://example.org/terms\n--new-window", false)]
    [InlineData("https://example.org/te rms", false)]
    [InlineData("https://example.org/terms\0file:///etc/passwd", false)]
    [InlineData("https://example.org/\tterms", false)]
    [InlineData("https://example.org/\u2028terms", false)]
    [InlineData(" https://example.org/terms", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https:///no-host", false)]
    public void Only_an_http_or_https_address_written_as_one_is_opened(string address, bool opened) =>
        Assert.Equal(opened, AddressOpener.IsWebAddress(address));
}
