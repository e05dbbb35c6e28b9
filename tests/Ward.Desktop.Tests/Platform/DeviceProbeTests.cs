/*
 * Checks that DeviceProbe.SystemLanguage turns locale variables into an English language name,
 * reading them through a lookup function so that the real environment is untouched.
 */
using Ward.Desktop.Platform;

namespace Ward.Desktop.Tests.Platform;

public sealed class DeviceProbeTests
{
    /// <summary>
    /// LC_ALL is asked first, then LC_MESSAGES, then LANG. "C.UTF-8" names no language, so the
    /// search goes on to French.
    /// </summary>
    [Theory]
    [InlineData(null, null, "tr_TR.UTF-8", "Turkish")]
    [InlineData("en_GB.UTF-8", null, "tr_TR.UTF-8", "English")]
    [InlineData(null, "de_DE", "en_US.UTF-8", "German")]
    [InlineData("C.UTF-8", null, "fr_FR.UTF-8", "French")]
    [InlineData(null, null, "POSIX", "English")]
    [InlineData(null, null, null, "English")]
    [InlineData(null, null, "pt_BR.UTF-8@euro", "Portuguese")]
    public void The_system_language_comes_from_the_locale_variables_in_their_order(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceProbe.SystemLanguage(name => env.GetValueOrDefault(name)));
    }
}
