/*
 * Checks the static helpers of UtilScript against fixed results: log forms, colour conversion, the
 * file cache, the clock, delayed chains, application commands and tolerant JSON reading. Tests
 * that touch device, settings or clock state first open a ServicesScope, which resets that state
 * and undoes it on dispose. The cache tests also point the persistent data path at a TempFolder
 * and reset the cache folder before and after use. Chains and restarts need a live world, so those
 * tests create a TestHost first. The JSON tests share one parsed node, which they only read.
 */
using Ward.Engine.Json;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Game.Services;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class UtilScriptTests
{
    /// <summary>
    /// A plain line is "#tag: text". Passing a colour changes the form as well as wrapping it: the
    /// tag then has three # signs, inside a colour element whose hex value comes from the colour,
    /// so (1, 0, 0) gives FF0000.
    /// </summary>
    [Fact]
    public void Log_lines_have_their_fixed_forms()
    {
        using var log = new LogCapture();
        UtilScript.Log("Global", "x");
        UtilScript.Log("A", "b", new Color(1, 0, 0));
        UtilScript.LogError("ManagerAds", "oops");
        Assert.Equal(
            [(LogLevel.Info, "#Global: x"), (LogLevel.Info, "<color=#FF0000>###A: b</color>"), (LogLevel.Error, "#ManagerAds: oops")],
            log.Lines);
    }

    [Fact]
    public void Colours_convert_to_and_from_hex()
    {
        // Each channel becomes two upper-case digits, 255 to FF, 128 to 80 and 0 to 00. The alpha
        // of 10 leaves no trace, so the result has six digits and not eight.
        Assert.Equal("FF8000", UtilScript.ColorToHex(new Color32(255, 128, 0, 10)));
        Assert.Equal("0A0B0C", UtilScript.ColorToHex(new Color32(10, 11, 12)));
        var c = UtilScript.HexToColor("FF8000");
        Assert.Equal(1f, c.r);
        // Hex 80 is 128, and 128 / 255 = 0.50196, which equals 0.502 only after rounding to three
        // places. Alpha is not in the text and comes back as 1.
        Assert.Equal(0.502f, c.g, 3);
        Assert.Equal((0f, 1f), (c.b, c.a));
        Assert.Equal(new Color(0, 1, 1, 1), UtilScript.HexToColor("00ffff"));
        // Three-digit shorthand is refused with its own message. The next case has the right
        // length but G is no hexadecimal digit, and there only the exception type is fixed.
        Assert.Equal("A colour needs six hexadecimal digits.", Assert.Throws<FormatException>(() => UtilScript.HexToColor("F80")).Message);
        Assert.Throws<FormatException>(() => UtilScript.HexToColor("GG0000"));
    }

    /// <summary>
    /// The brightness is a weighted sum of the channels. Blue weighs 0.0722, which leaves 0.9278
    /// for red and green together, so the last row gives 0.5 × 0.9278 + 0.0722 = 0.536 and passes
    /// the limit of one half. The expected value is used for all three channels of the result: 0 is
    /// black, 1 is white.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]  // yellow: light, black text
    [InlineData(0f, 0f, 1f, 1f)]  // blue: 0.0722, white text
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]  // exactly one half is not above it
    [InlineData(0.5f, 0.5f, 1f, 0f)]    // the blue share tips it over: 0.536
    public void ContrastColor_picks_black_on_light_and_white_on_dark(float r, float g, float b, float expected)
    {
        Assert.Equal(new Color(expected, expected, expected, 1), UtilScript.ContrastColor(new Color(r, g, b)));
    }

    [Fact]
    public void The_cache_keeps_files_in_its_folder()
    {
        using var scope = new ServicesScope();
        using var folder = new TempFolder();
        AppSettings.PersistentDataPath = folder.Path;
        // Must follow the change of the data path, so that CacheFolder is worked out from the
        // temporary folder. The same call in the finally block runs before the folder and the
        // scope are disposed, so later tests do not inherit a path to a deleted directory.
        UtilScript.ResetCacheFolder();
        try
        {
            Assert.Equal(Path.Combine(folder.Path, "CachedData"), UtilScript.CacheFolder);
            Assert.Null(UtilScript.CacheRead("a.bin"));    // no folder yet
            Assert.False(UtilScript.IsCached("a.bin"));

            UtilScript.CacheCreate("a.bin", [1, 2, 3]);
            // Creating an existing name replaces the whole content: the read below gives the
            // single byte 4, with nothing left of the earlier three.
            UtilScript.CacheCreate("a.bin", [4]);
            Assert.True(UtilScript.IsCached("a.bin"));
            Assert.Equal([4], UtilScript.CacheRead("a.bin"));
            Assert.Null(UtilScript.CacheRead("missing.bin"));

            UtilScript.CacheDelete("a.bin");
            // The second delete finds no file and must pass without an exception.
            UtilScript.CacheDelete("a.bin");
            Assert.False(UtilScript.IsCached("a.bin"));
            // Empty and null names are ignored by every cache call instead of throwing. The
            // closing file listing proves that neither create left a file behind; the folder
            // itself exists by then because of the earlier creates.
            UtilScript.CacheCreate("", [1]);
            UtilScript.CacheCreate(null!, [1]);
            UtilScript.CacheDelete(null!);
            Assert.False(UtilScript.IsCached(null!));
            Assert.Null(UtilScript.CacheRead(null!));
            Assert.Empty(Directory.GetFiles(UtilScript.CacheFolder));
        }
        finally { UtilScript.ResetCacheFolder(); }
    }

    /// <summary>
    /// Separators of both kinds are refused on whatever system runs the test, and so is any name
    /// with two dots in a row: "a..b" would stay inside the folder but is turned down too.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("..")]
    [InlineData("sub/inner.bin")]
    [InlineData("sub\\inner.bin")]
    [InlineData("{root}/rooted.bin")]
    [InlineData("a..b")]
    public void Cache_names_that_could_leave_the_folder_are_refused(string name)
    {
        using var scope = new ServicesScope();
        using var folder = new TempFolder();
        AppSettings.PersistentDataPath = Path.Combine(folder.Path, "data");
        UtilScript.ResetCacheFolder();
        try
        {
            // Attribute arguments must be constants, so the rooted case carries a placeholder that
            // is filled in once the temporary folder is known.
            name = name.Replace("{root}", folder.Path, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(folder.Path, "outside.bin"), "keep");
            UtilScript.CacheCreate(name, [1]);
            Assert.False(Directory.Exists(UtilScript.CacheFolder)); // a refused name does not even make the folder
            UtilScript.CacheDelete("../outside.bin");
            Assert.False(UtilScript.IsCached(name));
            Assert.Null(UtilScript.CacheRead(name));
            // Path.Combine drops its first part when the second is rooted, so an accepted rooted
            // name would have put rooted.bin right here, beside the file that was written by hand.
            Assert.Equal(["outside.bin"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        }
        finally { UtilScript.ResetCacheFolder(); }
    }

    [Fact]
    public void Timestamp_counts_milliseconds_since_1970()
    {
        using var scope = new ServicesScope();
        // The scope puts its manual clock into Global.timeProvider, and that clock stands at this
        // same instant until advanced. The values can only agree exactly if Timestamp reads that
        // provider and not the system clock.
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), UtilScript.Timestamp());
    }

    [Fact]
    public void ChainMethod_adds_the_delays_up_and_a_throwing_step_ends_the_chain()
    {
        using var log = new LogCapture();
        var host = TestHost.Create(_ => { });
        var times = new List<double>();
        void Mark() => times.Add(host.Clock.Time);
        // Each delay counts from the step before it: 1, then 1 + 0 = 1, then 1 + 2 = 3. The fourth
        // step throws at 3 s, so the fifth must not run even though its own delay is zero.
        UtilScript.ChainMethod([new(1, Mark), new(0, Mark), new(2, Mark), new(0, () => throw new InvalidOperationException("boom")), new(0, Mark)]);
        // Four seconds reach past the chain's total of 3 s, so a fifth mark would have had time to
        // appear. The exception does not come out of this call; it ends up in the log as an error.
        host.RunFor(4);

        Assert.Equal(3, times.Count);
        Assert.Equal(1.0, times[0], 1);
        Assert.Equal(1.0, times[1], 1);
        Assert.Equal(3.0, times[2], 1);
        Assert.True(times[1] >= times[0]);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Quality_and_memory_commands_log_their_lines()
    {
        using var scope = new ServicesScope();
        // Drops whatever was logged while the scope was set up, so the list compared below holds
        // only the lines of the two commands.
        scope.Log.Clear();
        UtilScript.SetQualityLevel(0);
        UtilScript.ClearRAM();
        Assert.Equal(0, AppSettings.QualityLevel);
        // The level is logged before it changes, which is why the line names both the 1 in force
        // after the scope's reset and the new 0.
        Assert.Equal(["Current Quality Level: 1, Setting to: 0", "Clearing RAM. Collecting Garbage, unloading unused assets"], scope.Tagged("UtilScript"));
    }

    [Fact]
    public void App_commands_reach_the_platform()
    {
        using var scope = new ServicesScope();
        UtilScript.OpenURL("https://example.org/");
        // An address with the file scheme is dropped without an exception, so only the https one
        // reaches the list of opened addresses.
        UtilScript.OpenURL("file:///etc/passwd");
        UtilScript.QuitGame();
        Assert.Equal(["https://example.org/"], AppSettings.OpenedUrls);
        Assert.True(AppSettings.QuitRequested);

        var host = TestHost.Create(_ => { });
        UtilScript.RestartGame();
        // Restarting only requests a load of the world's own scene. No frame runs after the call,
        // so the request is still pending when it is read.
        Assert.Equal(host.World.BuildIndex, host.World.PendingLoad);
    }

    [Fact]
    public void The_invariant_culture_is_set_once_when_the_code_loads()
    {
        Assert.Same(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture chosen after start-up stays: the fix runs once per process.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // The invariant culture itself is read-only, so only its clone can be given a comma.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            FixCultureRuntime.FixCulture();
            // Had the second call applied the invariant culture again, this would read "1.5".
            Assert.Equal("1,5", 1.5.ToString(System.Globalization.CultureInfo.CurrentCulture));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// One entry for each kind of value the readers must cope with. 1e39 is valid JSON but lies
    /// above the largest float, about 3.4e38.
    /// </summary>
    private static readonly JsonData Node = JsonNodeReader.Parse("""
        { "s": "text", "n": 42, "ns": "17", "bad": "x1", "f": 2.75, "big": 12345678.9, "t": true, "st": "true", "sT": "True",
          "zero": 0, "nul": null, "obj": { "a": 1 }, "huge": 1e39 }
        """);

    [Theory]
    [InlineData("s", "text", 0, false)]
    [InlineData("n", "42", 42, false)]
    [InlineData("ns", "17", 17, false)]   // a number written as a string
    [InlineData("bad", "x1", 0, false)]
    [InlineData("t", "true", 0, true)]
    [InlineData("st", "true", 0, true)]
    [InlineData("sT", "True", 0, false)]  // only the exact string "true"
    [InlineData("zero", "0", 0, false)]
    [InlineData("nul", "", 0, false)]
    [InlineData("missing", "", 0, false)]
    public void Json_node_readers_are_tolerant(string key, string text, int number, bool flag)
    {
        Assert.Equal(text, UtilScript.GetString(key, Node));
        Assert.Equal(number, UtilScript.GetInt(key, Node));
        Assert.Equal(flag, UtilScript.GetBool(key, Node));
        // GetIntAsBool goes by the number alone, so the JSON value true counts as false here,
        // because GetInt reads it as 0, while GetBool gives true for the same key.
        Assert.Equal(number != 0, UtilScript.GetIntAsBool(key, Node));
    }

    [Fact]
    public void Json_number_readers_and_the_catcher()
    {
        // With the catcher on, GetInt gives 0 for the string "17", which it reads as 17 without
        // it. The last assertion shows the same for a fraction: 2.75 gives 0, not 2.
        Assert.Equal(0, UtilScript.GetInt("ns", Node, catcher: true));
        Assert.Equal(2.75f, UtilScript.GetFloat("f", Node));
        Assert.Equal(2L, UtilScript.GetLong("f", Node));
        // Between 2^23 and 2^24 neighbouring floats are 1 apart, so 12345678.9 becomes 12345679
        // before the conversion. Cutting off the fraction directly would have given 12345678; the
        // 2.75 above, exact as a float, does become 2.
        Assert.Equal(12345679L, UtilScript.GetLong("big", Node)); // read as a float first
        Assert.Equal(0f, UtilScript.GetFloat("nul", Node));
        Assert.Equal(0L, UtilScript.GetLong("missing", Node));
        Assert.Equal(0L, UtilScript.GetLong("huge", Node)); // beyond a float: no number
        Assert.Equal(0, UtilScript.GetInt("f", Node, catcher: true));
    }
}

/// <summary>A folder under the system's temporary folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The system adds a unique ending to the prefix, so folders of different tests do not collide.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("ward-test-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the folder where it is. Other exceptions still come through.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
