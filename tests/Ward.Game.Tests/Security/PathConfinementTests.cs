/*
 * Throws fuzzed names at the two places where text becomes a file path: UtilScript.CachePath and
 * the Language.IsPlainCode check on language codes. Each test mixes a few ordinary seeds with
 * PathTokens, and compares the parent folder of every resulting path with the one folder allowed.
 */
using Ward.Engine.Platform;
using Ward.Game.Services;
using Ward.Game.Tests.Fuzzing;

namespace Ward.Game.Tests.Security;

/// <summary>Names from data never reach a path outside their folder: cache file names and language codes, for any text.</summary>
[Collection("Static state")]
[Trait("Category", "Fuzz")]
public sealed class PathConfinementTests
{
    private static readonly string[] PathTokens = ["..", "/", "\\", ".", "~", "%2e%2e", "\0", ":", "C:", "//", "\u2215", "\uff0e\uff0e", " ", "con", "*", "?"];

    [Fact]
    public void A_cache_name_gives_a_file_directly_in_the_cache_folder_or_nothing()
    {
        using var scope = new Services.ServicesScope();
        using var folder = new Services.TempFolder();
        AppSettings.PersistentDataPath = folder.Path;
        // The cache folder is reset once the data path points at the temporary folder, and again
        // in the finally block, so that no later test works with a folder that is gone.
        UtilScript.ResetCacheFolder();
        try
        {
            var cache = Path.GetFullPath(UtilScript.CacheFolder);
            var fuzzer = new Fuzzer(3001, ["a.bin", "../a.bin", "sub/a", "..\\..\\etc\\passwd", folder.Path + "/x"], PathTokens);
            fuzzer.Run(Fuzzer.Iterations(3000), name =>
            {
                // Null is a valid answer. Comparing the direct parent, not a prefix, also catches
                // a path in a subfolder, as "sub/a" could give.
                if (UtilScript.CachePath(name) is { } path) Assert.Equal(cache, Path.GetDirectoryName(path));
            });
        }
        finally { UtilScript.ResetCacheFolder(); }
    }

    [Fact]
    public void A_language_code_that_is_looked_up_stays_in_the_localisation_folder()
    {
        var localisation = Path.GetFullPath(Path.Combine(Resources.Root, "Localization"));
        var fuzzer = new Fuzzer(3002, ["en", "tr", "../en", "pt-br", "zh_hans", "EN"], PathTokens);
        fuzzer.Run(Fuzzer.Iterations(3000), code =>
        {
            if (!Language.IsPlainCode(code)) return;
            var path = Path.GetFullPath(Path.Combine(Resources.Root, "Localization/Lang_" + code));
            Assert.Equal(localisation, Path.GetDirectoryName(path));
        });
    }
}
