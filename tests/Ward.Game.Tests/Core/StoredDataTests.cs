/*
 * Plants unreadable or out-of-range values in the preference store, loads a hospital over them,
 * and reads the outcome from the log, the store and the managers. The main theory writes its value
 * through Store, runs the scene and ends in AssertDefault; other tests plant values directly or
 * work on GameData or a store file alone. Values and the LogCapture must be in place before
 * HospitalScene.LoadQuiet, because reading, warning and setting aside happen during the load.
 * Preferences and global settings are static, so the constructor and Dispose reset them around
 * each test.
 */
using System.Globalization;
using Ward.Engine.Hosting;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Services;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tests.Services;

namespace Ward.Game.Tests.Core;

/// <summary>
/// Bad stored data: each value the game reads replaced by garbage, a wrong type, truncated JSON, an
/// empty or a huge text. The test hospital starts and plays, keeps what it can read, uses the default
/// for the rest, keeps the bad value aside and logs one line for it.
/// </summary>
[Collection("Static state")]
public sealed class StoredDataTests : IDisposable
{
    /// <summary>
    /// Used twice: as the password in the global settings and in the tests' own calls to Encrypt.
    /// Both must agree, or the tests would plant entries under names the game does not look up.
    /// </summary>
    private const string Password = "qorv";
    /// <summary>
    /// 4 * 1024 * 1024 gives 4,194,304 opening brackets, which as JSON is an array nested that deep
    /// and never closed. The theory rows only say "huge" and Store swaps this text in, which keeps
    /// it out of the test names.
    /// </summary>
    private static readonly string Huge = new('[', 4 * 1024 * 1024);
    /// <summary>
    /// A field and not a local, so that Dispose can unload the scene even when an assertion throws
    /// halfway through a test.
    /// </summary>
    private HospitalScene? scene;

    /// <summary>
    /// The password has to be in the settings before a test body runs: SecuredPrefs.SetString is
    /// called without one, while the tests compute the matching names with Encrypt and Password.
    /// </summary>
    public StoredDataTests()
    {
        Prefs.UseMemory();
        Global.globalSettingsAsset = new GlobalSettingsAsset { securePrefPassword = Password };
    }

    /// <summary>
    /// The scene goes first, while the settings it was loaded with still exist. It is null when a
    /// test loaded none or has already unloaded it.
    /// </summary>
    public void Dispose()
    {
        scene?.Unload();
        Global.globalSettingsAsset = null;
        Prefs.UseMemory();
    }

    // key ("secured:" for a setting of the secured store), how the value is stored, the value.
    public static TheoryData<string, string, string> BadValues => new()
    {
        { LevelManager.CurrentLevelKey, "text", "garbage" },
        { LevelManager.CurrentLevelKey, "float", "2.5" },
        { LevelManager.CurrentLevelKey, "int", "1099511627776" },
        { LevelManager.CurrentLevelForUIKey, "text", "" },
        { MoneyManager.TotalMoneyKey, "text", "100" },
        { MoneyManager.TotalMoneyKey, "int", "500" },
        { MoneyManager.TotalMoneyKey, "float", "NaN" },
        { MoneyManager.TotalMoneyKey, "float", "-Infinity" },
        { MoneyManager.TotalMoneyKey, "double", "1e39" },
        { MoneyManager.TotalMoneyKey, "float", "-5000" },
        { LevelManager.CurrentLevelKey, "int", "-3" },
        { LevelManager.CurrentLevelForUIKey, "int", "-2147483648" },
        { GameData.Key, "int", "7" },
        { GameData.Key, "text", "" },
        { GameData.Key, "text", "{\"upgradeDataProperties\":[{\"type\":0," },
        { GameData.Key, "text", "huge" },
        { GameData.Key, "text", "garbage \u0001\u00ff" },
        { GameData.Key, "text", "{\"upgradeDataProperties\":\"none\",\"roomDataProperties\":[],\"completedTutorials\":[]}" },
        { "secured:sound", "text", "garbage" },
        { "secured:sound", "enciphered", "loud" },
        { "secured:vibration", "int", "1" },
        { "secured:lang", "enciphered", "../../etc/passwd" },
        { "secured:lang", "text", "" },
        { "secured:level", "text", "huge" },
        { "secured:adsRemoved", "float", "1" },
    };

    /// <summary>
    /// Two rows aim at range and not at type: 1099511627776 is 2^40, a whole number too large for
    /// an int, and 1e39 is finite as a double but above the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_kept_aside_logged_once_and_its_default_used(string key, string kind, string text)
    {
        // A key such as "secured:sound" is split into the flag and the logical name "sound"; a
        // plain key is its own logical name.
        var secured = key.StartsWith("secured:", StringComparison.Ordinal);
        var logical = secured ? key["secured:".Length..] : key;
        // The value is read back now, before the load, because the load moves it elsewhere and the
        // original is needed for comparison below.
        var stored = Store(logical, secured, kind, text);

        using var log = new LogCapture();
        scene = HospitalScene.LoadQuiet();
        // Playing on after the load lets a bad value that only does harm later show up as an
        // exception.
        scene.RunFor(10);

        Assert.Equal(0, scene.World.ExceptionCount);
        Assert.Empty(log.Errors);
        var aside = logical + StoredData.AsideSuffix;
        // A secured setting is looked for by its own name and a plain key by its aside name. The
        // quotes make the match exact: a bare level would also match the words "level 1 is used"
        // in another warning.
        Assert.Single(log.Warnings, w => w.Contains('"' + (secured ? logical : aside) + '"', StringComparison.Ordinal));
        // The whole PrefValue is compared, so the kind must survive as well as the content. For a
        // secured setting the suffix is added before enciphering: the entry is kept under the
        // enciphered form of "sound.unreadable", not under the enciphered "sound" with a suffix
        // behind it.
        if (stored is { } value) Assert.Equal(value, Prefs.GetRaw(secured ? SecuredPrefs.Encrypt(aside, Password) : aside));
        AssertDefault(logical);
    }

    // The log line says which value, what was wrong with it, where it was kept and what is used instead.
    [Theory]
    [InlineData("CurrentLevel", "text", "x", "The stored value \"CurrentLevel\" could not be read (it is a text, not a whole number); it was kept as \"CurrentLevel.unreadable\" and level 1 is used.")]
    [InlineData("CurrentLevelForUI", "float", "3", "The stored value \"CurrentLevelForUI\" could not be read (it is a number, not a whole number); it was kept as \"CurrentLevelForUI.unreadable\" and level 1 is used.")]
    [InlineData("TotalMoney", "float", "NaN", "The stored value \"TotalMoney\" could not be read (the number is not finite); it was kept as \"TotalMoney.unreadable\" and 0 is used.")]
    [InlineData("GameData", "int", "7", "The stored value \"GameData\" could not be read (it is a whole number, not a text); it was kept as \"GameData.unreadable\" and the scene's defaults is used.")]
    [InlineData("secured:lang", "enciphered", "xx", "The stored setting \"lang\" could not be read (it is not one of the supported language codes); it was kept as \"lang.unreadable\" and its default is used.")]
    [InlineData("secured:sound", "float", "1", "The stored setting \"sound\" could not be read (it is a number, not an enciphered text); it was kept as \"sound.unreadable\" and its default is used.")]
    public void The_warning_names_the_value_the_fault_the_place_kept_and_the_default(string key, string kind, string text, string warning)
    {
        var secured = key.StartsWith("secured:", StringComparison.Ordinal);
        Store(secured ? key["secured:".Length..] : key, secured, kind, text);
        using var log = new LogCapture();
        scene = HospitalScene.LoadQuiet();
        // Comparing the filtered list with a list of one demands the exact text and also that no
        // second warning of this sort appears; warnings with another beginning are ignored.
        Assert.Equal([warning], log.Warnings.Where(w => w.StartsWith("The stored", StringComparison.Ordinal)));
    }

    [Fact]
    public void Readable_settings_are_left_as_they_are()
    {
        // One acceptable value for each of the five secured settings, written the regular way so
        // that names and texts are both enciphered.
        SecuredPrefs.SetString("level", "3");
        SecuredPrefs.SetString("vibration", "1");
        SecuredPrefs.SetString("sound", "0");
        SecuredPrefs.SetString("adsRemoved", "1");
        SecuredPrefs.SetString("lang", "TR");
        using var log = new LogCapture();
        scene = HospitalScene.LoadQuiet();
        Assert.DoesNotContain(log.Warnings, w => w.Contains("could not be read", StringComparison.Ordinal));
        // The values must come back in the same order and letter for letter, so "TR" has to keep
        // its capitals.
        Assert.Equal(["3", "1", "0", "1", "TR"], ((string[])["level", "vibration", "sound", "adsRemoved", "lang"]).Select(k => SecuredPrefs.GetString(k)));
    }

    [Fact]
    public void Every_value_bad_at_once_still_starts_the_game_and_keeps_the_good_ones()
    {
        Prefs.SetString(LevelManager.CurrentLevelKey, "x");
        Prefs.SetFloat(LevelManager.CurrentLevelForUIKey, 3);
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 250);          // readable: kept
        Prefs.SetString(GameData.Key, "{\"upgradeDataProperties\":[");
        Prefs.SetString(TutorialManagerKey, "");                  // read for being there only: kept
        Prefs.SetInt(LevelManager.LoopLevelsKey, -5);             // the same
        // The name is enciphered, so that the game finds the entry, but the text is written raw,
        // so that it cannot be deciphered.
        foreach (var setting in (string[])["level", "vibration", "sound", "adsRemoved", "lang"])
            Prefs.SetString(SecuredPrefs.Encrypt(setting, Password), "\u0000garbage");

        using var log = new LogCapture();
        scene = HospitalScene.LoadQuiet();
        // Patients are needed for the assertion below, so automatic spawning is switched on before
        // the run.
        scene.Spawner.canAutoSpawn = true;
        scene.RunFor(20);

        Assert.Equal(0, scene.World.ExceptionCount);
        Assert.Empty(log.Errors);
        // The eight are CurrentLevel, CurrentLevelForUI and GameData plus the five secured
        // settings. The money, tutorial and loop values planted above must add none.
        Assert.Equal(8, log.Warnings.Count(w => w.Contains("could not be read", StringComparison.Ordinal)));
        Assert.Equal(250f, MoneyManager.Instance!.GetTotalMoney());
        Assert.True(Prefs.HasKey(LevelManager.LoopLevelsKey));
        Assert.NotEmpty(scene.Patients);
        // The money key is left out on purpose: its 250 was readable and is kept, whereas
        // AssertDefault would expect 0.
        foreach (var key in (string[])[LevelManager.CurrentLevelKey, LevelManager.CurrentLevelForUIKey, GameData.Key, "level", "vibration", "sound", "adsRemoved", "lang"])
            AssertDefault(key);
    }

    /// <summary>
    /// Needs no scene, as GetData works straight on the preferences. The key is written again
    /// before each call because reading a bad text replaces or removes it.
    /// </summary>
    [Fact]
    public void A_second_unreadable_value_does_not_replace_the_one_kept_before()
    {
        Prefs.SetString(GameData.Key, "first");
        new GameData().GetData();
        Prefs.SetString(GameData.Key, "second");
        new GameData().GetData();
        // The same bad text a second time: it is already kept under ".2", so no ".3" may appear.
        // Without this rule a value that goes bad repeatedly would fill the store with equal
        // copies.
        Prefs.SetString(GameData.Key, "second");
        new GameData().GetData();

        Assert.Equal("first", Prefs.GetString(GameData.UnreadableBackupKey));
        Assert.Equal("second", Prefs.GetString(GameData.UnreadableBackupKey + ".2"));
        Assert.False(Prefs.HasKey(GameData.UnreadableBackupKey + ".3"));
    }

    [Fact]
    public void A_store_file_of_random_bytes_is_moved_aside_and_the_game_starts_fresh()
    {
        using var folder = new TempFolder();
        var bytes = new byte[64 * 1024];
        // The fixed seed gives the same 65,536 bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        // The file has to exist before GameSession.Start, which is the step that opens the store
        // in this folder.
        File.WriteAllBytes(PrefsStore.PathIn(folder.Path), bytes);

        using var log = new LogCapture();
        using (var session = GameSession.Start(folder.Path, consoleLevel: null))
        {
            scene = HospitalScene.LoadQuiet();
            session.Attach(scene.Host.Loop);
            scene.RunFor(5);
            Assert.Equal(0, scene.World.ExceptionCount);
            Assert.Equal(0, LevelManager.Instance!.GetCurrentLevel());
            // The scene is unloaded inside the block, before the session is disposed. Clearing the
            // field then keeps Dispose from unloading it a second time.
            scene.Unload();
            scene = null;
        }

        // The wildcard covers the part of the file name that the test cannot predict, and Single
        // demands that just one file was moved aside.
        var broken = Assert.Single(Directory.GetFiles(folder.Path, PrefsStore.FileName + ".broken-*"));
        // Nothing may be lost or rewritten in the move: the file kept must match byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(broken));
        Assert.Single(log.Warnings, w => w.Contains("could not be read", StringComparison.Ordinal) && w.Contains(broken, StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Theory]
    // Entries missing: the rooms of the scene get their defaults.
    [InlineData("{\"upgradeDataProperties\":[],\"roomDataProperties\":[],\"completedTutorials\":[]}", "has no record for the upgrades of MedicalExamination, the upgrades of Radiology, the upgrades of Pharmacy, the upgrades of CashDesk, room 1, room 2, room 3, room 4; the scene's defaults are used for them.", false)]
    // Levels below 1 and beyond the tables, a price that is no number: mended, the text kept aside.
    [InlineData("{\"upgradeDataProperties\":[{\"type\":0,\"roomType\":0,\"speedLevel\":0,\"capacityLevel\":99},{\"type\":0,\"roomType\":1,\"speedLevel\":-3,\"capacityLevel\":0},"
        + "{\"type\":0,\"roomType\":4,\"speedLevel\":1,\"capacityLevel\":1}],\"roomDataProperties\":[{\"id\":2,\"isUnlocked\":true,\"isSetted\":true,\"price\":0},"
        + "{\"id\":3,\"isUnlocked\":false,\"isSetted\":true,\"price\":\"NaN\"},{\"id\":4,\"isUnlocked\":true,\"isSetted\":true,\"price\":-5}],\"completedTutorials\":[\"x\",\"x\"]}", "Stored game data mended: room 4: the price is -5: the room's price is used (the original text is kept under \"GameData.unreadable\").", true)]
    public void A_record_that_would_stop_a_room_is_mended_and_the_rooms_work(string json, string warning, bool keptAside)
    {
        // The record and the money must be stored before the load, since the rooms take their
        // state from them when the scene starts.
        Prefs.SetString(GameData.Key, json);
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 1000);
        using var log = new LogCapture();
        scene = HospitalScene.LoadQuiet();
        scene.Spawner.canAutoSpawn = true;
        // Buying is spread over five frames. The total asserted below shows that all five calls
        // together charge the room's price once, so calls made after it opened took nothing.
        for (var i = 0; i < 5; i++)
        {
            scene.Radiology.BuyRoom();
            scene.Step();
        }
        scene.RunFor(20);

        Assert.Equal(0, scene.World.ExceptionCount);
        Assert.Empty(log.Errors);
        // The row holds only a fragment of the message, hence Contains; Single still rules out the
        // same complaint being logged twice.
        Assert.Single(log.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        // Missing entries lose nothing, so the first row expects no backup and the null from
        // GetRaw matches. The second row changes stored content, so its text must be kept
        // unaltered.
        Assert.Equal(keptAside ? json : null, Prefs.GetRaw(GameData.UnreadableBackupKey)?.Text);
        // The radiology's full price of 100 was paid and it opened; the examination room kept its stored state.
        Assert.True(scene.Radiology.isUnlocked);
        // 1000 - 100 = 900 in both rows, although the second one stores "NaN" as the price of a
        // locked room.
        Assert.Equal(900f, MoneyManager.Instance!.GetTotalMoney());
        Assert.True(scene.Exam.isUnlocked);
        // The second row stores capacity levels 99 and 0, both outside the tables; a capacity
        // above 0 shows that a usable level was put in their place.
        Assert.True(scene.Exam.capacity > 0);
        Assert.NotEmpty(scene.Patients);
    }

    private const string TutorialManagerKey = Ward.Game.Tutorial.TutorialManager.TutorialPlayKey;

    /// <summary>Stores the bad value; returns it as the store holds it (what must be kept aside).</summary>
    private static PrefValue? Store(string key, bool secured, string kind, string text)
    {
        // The marker is swapped whatever the kind, so no row can store the plain word "huge".
        if (text == "huge") text = Huge;
        var name = secured ? SecuredPrefs.Encrypt(key, Password) : key;
        switch (kind)
        {
            case "text": Prefs.SetString(name, text); break;
            // Invariant culture lets "NaN", "-Infinity" and the decimal point parse alike on every
            // machine.
            case "float": Prefs.SetFloat(name, float.Parse(text, CultureInfo.InvariantCulture)); break;
            // Written raw to get past SetFloat, whose float argument would turn 1e39 into infinity
            // before it was stored.
            case "double": Prefs.SetRaw(name, new PrefValue(PrefKind.Float, 0, double.Parse(text, CultureInfo.InvariantCulture), null)); break;
            // Parsed as a long and written raw, so that values beyond the int range, such as 2^40,
            // reach the store whole.
            case "int": Prefs.SetRaw(name, new PrefValue(PrefKind.Int, long.Parse(text, CultureInfo.InvariantCulture), 0, null)); break;
            // Handles "enciphered" and takes the plain key, not name, because SecuredPrefs
            // enciphers the name itself; passing name would encipher it twice.
            default: SecuredPrefs.SetString(key, text); break;
        }
        return Prefs.GetRaw(name);
    }

    /// <summary>The value the game uses for <paramref name="key"/> is its stated default.</summary>
    private static void AssertDefault(string key)
    {
        switch (key)
        {
            // The level is 0 here although its warning speaks of level 1: this value counts from
            // 0, and the one for the UI in the next case counts from 1.
            case LevelManager.CurrentLevelKey: Assert.Equal(0, LevelManager.Instance!.GetCurrentLevel()); break;
            case LevelManager.CurrentLevelForUIKey: Assert.Equal(1, LevelManager.Instance!.GetCurrentLevelForUI()); break;
            case MoneyManager.TotalMoneyKey: Assert.Equal(0f, MoneyManager.Instance!.GetTotalMoney()); break;
            case GameData.Key:
                var data = GameManager.Instance!.gameData;
                // The defaults must also have been written back, so that the next start finds a
                // readable text under the key.
                Assert.Equal(data.ToJson(), Prefs.GetString(GameData.Key));
                // Room 2 open, room 3 locked and all upgrade levels at 1 are the scene's own
                // starting state.
                Assert.True(data.FindUnlock(2)!.isUnlocked);
                Assert.False(data.FindUnlock(3)!.isUnlocked);
                Assert.All(data.upgradeDataProperties, u => Assert.Equal((1, 1), (u.speedLevel, u.capacityLevel)));
                break;
            case "sound": Assert.Equal(1, Global.sound); break;
            case "lang": Assert.Equal(Global.defaultLanguage, Global.language); break;
            // Serves level, vibration and adsRemoved. GetInt falls back to 0, so both an absent
            // entry and a stored 0 pass.
            default: Assert.Equal(0, SecuredPrefs.GetInt(key, 0)); break;
        }
    }
}

