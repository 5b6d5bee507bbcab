/*
 * Checks how AppOptions.Parse settles the support address from the arguments and from an
 * environment lookup passed in as a function, so the tests don't touch the real environment. The
 * option wins over the variable, having neither gives an empty string, and a value that is not a
 * plain address throws ArgumentException from either source.
 */
using TambleChef.App;

namespace TambleChef.Tests.App;

public sealed class SupportOptionsTests
{
    [Theory]
    [InlineData(true, "help@tamble.test")]
    [InlineData(false, "support@env.example.com")]
    public void The_support_address_comes_from_the_command_line_then_the_environment(bool onCommandLine, string expected)
    {
        string[] args = onCommandLine ? ["--support-address", "help@tamble.test"] : [];
        // The variable is set in both cases: the first shows that the option wins over it, the
        // second that it is used once the option is absent.
        var options = AppOptions.Parse(args, name => name == "TAMBLECHEF_SUPPORT_ADDRESS" ? "support@env.example.com" : null);
        Assert.Equal(expected, options.SupportAddress);
    }

    [Fact]
    public void Without_the_setting_there_is_no_support_address() =>
        Assert.Equal("", AppOptions.Parse([], _ => null).SupportAddress);

    [Theory]
    [InlineData("help@tamble.test")]
    [InlineData("first.last+games@mail.example.co.uk")]
    [InlineData("o'neil_~x-y!$*@sub-domain.example.com")]
    public void A_plain_address_is_taken_as_it_is(string address) =>
        Assert.Equal(address, AppOptions.Parse(["--support-address", address], _ => null).SupportAddress);

    /// <summary>
    /// Refused are characters that could add link parameters, header lines or further recipients,
    /// and malformed names or domains, such as an empty label, a leading hyphen, a domain without a
    /// dot or a non-ASCII letter.
    /// </summary>
    [Theory]
    [InlineData("help@tamble.test?subject=other")]
    [InlineData("help@tamble.test&body=x")]
    [InlineData("help@tamble.test#x")]
    [InlineData("help%40tamble.test")]
    [InlineData("help @tamble.test")]
    [InlineData("help@tamble.test\r\nBcc: x@y.z")]
    [InlineData("help@tamble.test\n")]
    [InlineData("mailto:help@tamble.test")]
    [InlineData("help@tamble.test/x")]
    [InlineData("help@tamble.test,other@tamble.test")]
    [InlineData("help@tamble.test;other@tamble.test")]
    [InlineData("help@@tamble.test")]
    [InlineData("a@b@tamble.test")]
    [InlineData("@tamble.test")]
    [InlineData("help@")]
    [InlineData("help@localhost")]
    [InlineData("help@tamble..test")]
    [InlineData("help@-tamble.test")]
    [InlineData(".help@tamble.test")]
    [InlineData("he..lp@tamble.test")]
    [InlineData("hélp@tamble.test")]
    [InlineData("help")]
    public void An_address_that_is_not_a_plain_e_mail_address_is_a_usage_error(string address)
    {
        // The same value goes through both sources, so a check made on one of them alone would
        // fail here.
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--support-address", address], _ => null));
        Assert.Throws<ArgumentException>(() => AppOptions.Parse([], name => name == "TAMBLECHEF_SUPPORT_ADDRESS" ? address : null));
    }

    [Fact]
    public void The_option_needs_a_value() =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--support-address"], _ => null));
}
