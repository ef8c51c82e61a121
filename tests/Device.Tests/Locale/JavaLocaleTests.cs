/*
 * Checks what java.util.Locale answers over the Java bridge, for the default locale and for one
 * constructed from a language and a country. DesktopLocale gets its environment through a lookup
 * function, which the tests replace so that the machine's own variables do not decide the result.
 * It is registered with the device's Shared before getDefault is called.
 */
using Driftwell.Device.Java;
using Driftwell.Device.Locale;
using Driftwell.Device.Tests.Java;

namespace Driftwell.Device.Tests.Locale;

public sealed class JavaLocaleTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG; an empty value counts as unset. A "C"
    /// or "POSIX" that is reached ends the search without a locale, so LC_ALL "C" with LANG "de_DE"
    /// gives null, not "de_DE". The encoding after a dot and the modifier after an at sign are
    /// dropped: "sr_RS@latin" becomes "sr_RS".
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Environments => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the default locale as "language_COUNTRY", or null for none.
        { null, null, "de_AT.UTF-8", "de_AT" },
        { null, null, "pt_BR", "pt_BR" },
        { null, null, "fr", "fr" },
        { null, null, "sr_RS@latin", "sr_RS" },
        { "en_GB.UTF-8", null, "de_DE.UTF-8", "en_GB" },
        { null, "it_IT.UTF-8", "de_DE.UTF-8", "it_IT" },
        { "", null, "de_DE", "de_DE" },
        { null, null, null, null },
        { null, null, "", null },
        { null, null, "C", null },
        { null, null, "C.UTF-8", null },
        { null, null, "POSIX", null },
        { "C", null, "de_DE", null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheDefaultLocale_ComesFromTheDesktopsLocaleVariables(string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        using var fixture = new DeviceFixture();
        fixture.Device.Shared(() => new DesktopLocale(name => variables.GetValueOrDefault(name)));

        using var locale = new JavaClass(fixture.Device, "java.util.Locale");
        using var current = locale.CallStatic<JavaObject>("getDefault");

        // Having no locale is a valid answer: getDefault then yields null, and there is no object
        // left to question.
        if (expected is null)
        {
            Assert.Null(current);
            return;
        }
        Assert.NotNull(current);
        Assert.Equal(expected, current.Call<string>("toString"));
        Assert.Equal(expected.Split('_')[0], current.Call<string>("getLanguage"));
        // A language alone has no country part to split off: "fr" must give "fr" as the language
        // and an empty string, not null, as the country.
        Assert.Equal(expected.Contains('_') ? expected.Split('_')[1] : "", current.Call<string>("getCountry"));
    }

    [Fact]
    public void ALocaleTheDeviceWasGiven_WinsOverTheDesktops()
    {
        using var fixture = new DeviceFixture();
        // The lookup answers de_DE for whatever name it is asked, so en_US can only come from
        // Override.
        fixture.Device.Shared(() => new DesktopLocale(_ => "de_DE.UTF-8") { Override = "en_US" });

        using var locale = new JavaClass(fixture.Device, "java.util.Locale");
        using var current = locale.CallStatic<JavaObject>("getDefault");

        Assert.Equal("en", current.Call<string>("getLanguage"));
        Assert.Equal("US", current.Call<string>("getCountry"));
    }

    [Fact]
    public void ALocaleMadeByHand_KeepsJavasCase()
    {
        using var fixture = new DeviceFixture();
        // Both arguments are in the wrong case on purpose: the language must be lowered to "de"
        // and the country raised to "AT", also in the joined text.
        using var made = new JavaObject(fixture.Device, "java.util.Locale", "DE", "at");

        Assert.Equal("de", made.Call<string>("getLanguage"));
        Assert.Equal("AT", made.Call<string>("getCountry"));
        Assert.Equal("de_AT", made.Call<string>("toString"));
    }
}
