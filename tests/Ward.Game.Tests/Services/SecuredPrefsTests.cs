/*
 * Checks the preferences store that enciphers names and values before handing them to Prefs. The
 * password comes from Global.globalSettingsAsset. xUnit creates the class anew for each test, so
 * each starts with an empty memory backend from the constructor, and Dispose puts the static state
 * back. Fixed reference texts pin the stored format, and the other tests cover typed values,
 * defaults, unreadable data and deletion.
 */
using Ward.Engine.Storage;
using Ward.Game.Services;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class SecuredPrefsTests : IDisposable
{
    /// <summary>
    /// The reference texts below were computed with this password, so changing it means computing
    /// them all again.
    /// </summary>
    private const string Password = "qorv";
    private readonly MemoryPrefsBackend backend = new();

    public SecuredPrefsTests()
    {
        Prefs.Open(backend);
        SecuredPrefs.useSecure = true;
        Global.globalSettingsAsset = new GlobalSettingsAsset { securePrefPassword = Password };
    }

    public void Dispose()
    {
        SecuredPrefs.useSecure = true;
        // After null, the next read of the property gets the shipped asset again, as the last test
        // shows.
        Global.globalSettingsAsset = null;
        Prefs.UseMemory();
    }

    // Reference texts computed outside .NET (Python hashlib PBKDF2-HMAC-SHA1 for the key, OpenSSL des-cbc
    // for the ciphertext), so a change in the stored format cannot pass by agreeing with itself.
    [Theory]
    [InlineData("level", "VmVsdmV0T3R0ZXJEdW5lSGX9RgeEwKA=")]
    [InlineData("0", "VmVsdmV0T3R0ZXJEdW5l3POoHSNV8H0=")]
    [InlineData("sound", "VmVsdmV0T3R0ZXJEdW5lHBphNw+2fnM=")]
    [InlineData("exactly8", "VmVsdmV0T3R0ZXJEdW5lGTN8tJG5PQQzU0L7YCFW7g==")]
    [InlineData("şğü İ", "VmVsdmV0T3R0ZXJEdW5lFu2dpb2MKrBL8EbgSk8qwg==")]
    public void Encrypt_matches_the_stored_format_byte_for_byte(string plain, string stored)
    {
        // The 15 salt bytes make 20 Base64 characters without padding, so all the texts share
        // their beginning. The cipher works in blocks of 8 bytes and always pads: "level" takes
        // one block, while "exactly8" fills one and needs a second for the padding.
        Assert.Equal(stored, SecuredPrefs.Encrypt(plain, Password));
        Assert.Equal(plain, SecuredPrefs.Decrypt(stored, Password));
    }

    // Made outside .NET as above, with another salt in front ("MarbleHeronGlow"): the data carries the salt its key
    // and IV come from; the second also begins with a UTF-8 byte-order mark, which is not part of the text.
    [Theory]
    [InlineData("TWFyYmxlSGVyb25HbG93mPDo3P8FXwQ=")]
    [InlineData("TWFyYmxlSGVyb25HbG93huTy1jyhF08R/AV3nRxafA==")]
    public void Decrypt_takes_the_salt_from_the_data_and_drops_a_byte_order_mark(string stored)
    {
        // In the second text the mark's 3 bytes and the 5 of the word fill one block, so a padding
        // block follows and the text is longer.
        Assert.Equal("level", SecuredPrefs.Decrypt(stored, Password));
    }

    [Fact]
    public void Encrypt_is_deterministic_and_the_name_of_level_has_32_characters()
    {
        // Names are looked up by their enciphered form, so the same input must give the same text.
        // A random salt would make stored entries impossible to find.
        var first = SecuredPrefs.Encrypt("level", Password);
        Assert.Equal(first, SecuredPrefs.Encrypt("level", Password));
        // 15 salt bytes and one block of 8 make 23 bytes, which Base64 writes as 32 characters.
        Assert.Equal(32, first.Length);
        Assert.StartsWith(Convert.ToBase64String("VelvetOtterDune"u8.ToArray()), first);
        Assert.Equal(15, SecuredPrefs.GetIV().Length);
        // A new array on each call, so a caller that changes its copy does not alter the next one.
        Assert.NotSame(SecuredPrefs.GetIV(), SecuredPrefs.GetIV());
    }

    [Theory]
    [InlineData("abc")]                                  // not Base64
    [InlineData("")]                                     // empty ciphertext
    [InlineData("VmVsdmV0T3R0ZXJEdW5l")]                 // salt prefix only
    [InlineData("VmVsdmV0T3R0ZXJEdW5lSGX9RgeEwA==")]     // ciphertext not a whole block
    [InlineData("QUJD")]                                 // shorter than the salt
    public void Decrypt_returns_its_input_when_it_cannot_decipher(string input)
    {
        // Each input fails at another point: decoding, no data at all, no ciphertext after the
        // salt, 7 bytes where a block needs 8, and 3 bytes where the salt needs 15. None may
        // throw.
        Assert.Equal(input, SecuredPrefs.Decrypt(input, Password));
    }

    [Fact]
    public void Failures_and_the_switch_return_the_input_unchanged()
    {
        Assert.Null(SecuredPrefs.Encrypt(null!, Password));
        Assert.Null(SecuredPrefs.Decrypt(null!, Password));
        // With the switch off, name and value both go into Prefs as plain text, so the entry is
        // found there under "level".
        SecuredPrefs.useSecure = false;
        Assert.Equal("level", SecuredPrefs.Encrypt("level", Password));
        SecuredPrefs.SetInt("level", 4);
        Assert.Equal("4", Prefs.GetString("level"));
    }

    [Fact]
    public void Typed_values_round_trip()
    {
        SecuredPrefs.SetInt("i", -42);
        SecuredPrefs.SetLong("l", long.MaxValue);
        SecuredPrefs.SetFloat("f", 0.1f);
        SecuredPrefs.SetBool("b", true);
        SecuredPrefs.SetBool("no", false);
        SecuredPrefs.SetString("s", "Yükleniyor…");
        // A stored empty string is a value, not an absent key: the read below must return it and
        // not the fallback.
        SecuredPrefs.SetString("e", "");

        Assert.Equal(-42, SecuredPrefs.GetInt("i"));
        Assert.Equal(long.MaxValue, SecuredPrefs.GetLong("l"));
        Assert.Equal(0.1f, SecuredPrefs.GetFloat("f"));
        Assert.True(SecuredPrefs.GetBool("b", false));
        Assert.Equal("Yükleniyor…", SecuredPrefs.GetString("s"));
        Assert.Equal("", SecuredPrefs.GetString("e", "fallback"));
        // Booleans are stored as the words True and False, which GetBool parses again.
        Assert.Equal(("True", "False"), (SecuredPrefs.GetString("b"), SecuredPrefs.GetString("no")));
        Assert.False(SecuredPrefs.GetBool("no", true));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        Assert.Equal("", SecuredPrefs.GetString("never"));
        Assert.Equal("en", SecuredPrefs.GetString("never", "en"));
        Assert.Equal("", SecuredPrefs.GetRowString("never"));
        // The raw read returns text as the store would hold it, so a given default comes back
        // enciphered. Without a default the result is a plain empty string.
        Assert.Equal(SecuredPrefs.Encrypt("en", Password), SecuredPrefs.GetRowString("never", "en"));
        Assert.Equal(0, SecuredPrefs.GetInt("never"));
        Assert.Equal(7, SecuredPrefs.GetInt("never", 7));
        Assert.Equal(9L, SecuredPrefs.GetLong("never", 9));
        Assert.Equal(1.5f, SecuredPrefs.GetFloat("never", 1.5f));
        Assert.True(SecuredPrefs.GetBool("never", true));
        Assert.False(SecuredPrefs.HasKey("never"));
    }

    [Fact]
    public void The_store_holds_one_enciphered_entry_per_key()
    {
        SecuredPrefs.SetInt("sound", 0);
        Assert.Equal(0, SecuredPrefs.GetInt("sound", 1, false));
        // Writes the entries through to the backend, which the next lines read directly.
        Prefs.Save();

        var (name, value) = Assert.Single(backend.LoadAll());
        Assert.Equal(SecuredPrefs.Encrypt("sound", Password), name);
        // The number is enciphered as its decimal text, so the backend holds text even for an int.
        Assert.Equal(SecuredPrefs.Encrypt("0", Password), value.Text);
        Assert.NotEqual("sound", name);
        Assert.NotEqual("0", value.Text);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData(" false ", false)]
    [InlineData("yes", null)]   // not a boolean: the default
    [InlineData("1", null)]
    public void GetBool_parses_any_letter_case_and_falls_back(string stored, bool? parsed)
    {
        SecuredPrefs.SetString("flag", stored);
        // Read with both defaults: a parsed value is the same each time, while a fallback follows
        // the default.
        Assert.Equal(parsed ?? true, SecuredPrefs.GetBool("flag", true));
        Assert.Equal(parsed ?? false, SecuredPrefs.GetBool("flag", false));
    }

    [Fact]
    public void A_plain_value_under_an_enciphered_name_still_reads()
    {
        // Written through Prefs, so only the name is enciphered. Decrypt hands back what it cannot
        // decipher, and "1" is then parsed as usual.
        Prefs.SetString(SecuredPrefs.Encrypt("level", Password), "1");
        Assert.Equal(1, SecuredPrefs.GetInt("level"));
        Prefs.SetString(SecuredPrefs.Encrypt("lang", Password), "tr");
        Assert.Equal("tr", SecuredPrefs.GetString("lang", "en"));
        // This text cannot be deciphered and is no number either, so the int read ends at its
        // default.
        Prefs.SetString(SecuredPrefs.Encrypt("sound", Password), "garbage");
        Assert.Equal(1, SecuredPrefs.GetInt("sound", 1));
    }

    [Fact]
    public void Another_password_finds_nothing_and_the_password_is_read_on_every_call()
    {
        SecuredPrefs.SetInt("level", 5);
        // The password shapes the enciphered name, so the old entry is no longer found. It is
        // still in the store and reads again once the password is back.
        Global.globalSettingsAsset = new GlobalSettingsAsset { securePrefPassword = "other" };
        Assert.False(SecuredPrefs.HasKey("level"));
        Assert.Equal(0, SecuredPrefs.GetInt("level"));
        Global.globalSettingsAsset = new GlobalSettingsAsset { securePrefPassword = Password };
        Assert.Equal(5, SecuredPrefs.GetInt("level"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_which_takes_plain_keys_too()
    {
        SecuredPrefs.SetInt("vibration", 1);
        // These go in under plain names, past SecuredPrefs, to show below that DeleteAll empties
        // the whole store and not only its own entries.
        foreach (var plain in new[] { "CurrentLevel", "CurrentLevelForUI", "LoopLevels", "TotalMoney", "is_tutorial_play" })
            Prefs.SetInt(plain, 3);
        Prefs.SetString("GameData", "{}");

        Assert.True(SecuredPrefs.HasKey("vibration"));
        SecuredPrefs.DeleteKey("vibration");
        Assert.False(SecuredPrefs.HasKey("vibration"));

        SecuredPrefs.SetInt("vibration", 1);
        SecuredPrefs.DeleteAll();
        // The deletion has to be saved before the backend is read, as it is at the end.
        SecuredPrefs.Save();
        Assert.False(SecuredPrefs.HasKey("vibration"));
        Assert.False(Prefs.HasKey("CurrentLevel"));
        Assert.False(Prefs.HasKey("GameData"));
        Assert.Empty(backend.LoadAll());
    }

    [Fact]
    public void The_shipped_configuration_asset_holds_the_stock_password()
    {
        Global.globalSettingsAsset = null;
        Assert.Equal("qorv", Global.globalSettingsAsset.securePrefPassword);
        // Two reads give the same object, so the asset is kept after the first and not built on
        // each access.
        Assert.Same(Global.globalSettingsAsset, Global.globalSettingsAsset);
    }
}
