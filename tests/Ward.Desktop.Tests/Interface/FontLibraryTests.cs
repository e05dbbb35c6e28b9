/*
 * Checks that FontLibrary.BuildCodepoints gathers the characters the interface needs from content
 * files, on top of a built-in set.
 */
using Ward.Desktop.Interface;

namespace Ward.Desktop.Tests.Interface;

public sealed class FontLibraryTests
{
    [Fact]
    public void The_atlas_holds_Turkish_letters_and_every_character_the_content_uses()
    {
        var file = Path.Combine(Path.GetTempPath(), $"ward-glyphs-{Guid.NewGuid():N}.xml");
        // Ends with a control character, which must not get a glyph.
        File.WriteAllText(file, "<entry key=\"close\">✕ ≡ Çıkış 😀</entry>\u0007");
        try
        {
            // The second path doesn't exist and must be passed over without an error.
            var glyphs = FontLibrary.BuildCodepoints([file, file + ".missing"]);

            foreach (var c in "AZaz09$ çÇğĞıİöÖşŞüÜé→✕≡")
                Assert.Contains((int)c, glyphs);
            Assert.Contains(0x1F600, glyphs); // outside the 16-bit range, read as one character
            Assert.DoesNotContain(7, glyphs);
            // The list must be ascending and free of duplicates.
            Assert.Equal(glyphs.Distinct().Order(), glyphs);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
