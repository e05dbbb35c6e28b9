/*
 * Runs the same theories through the static Prefs store over a memory back end and over an SQLite
 * file, so both must behave alike. Two theories commit, call Reopen in place of a restart, and
 * read again. The third drives a headless loop whose FrameEnded event calls Prefs.CommitFrame, and
 * counts the commits through a wrapping back end. Prefs is shared by the whole process, so the
 * class joins a collection whose tests do not run side by side.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>The store's behaviour, run against every back end.</summary>
[Collection("Static state")]
public sealed class PrefsStoreTests : IDisposable
{
    public static TheoryData<string> Backends => new() { "memory", "sqlite" };

    /// <summary>
    /// xUnit builds a new instance for every theory row, so each row starts with its own folder and
    /// no memory store.
    /// </summary>
    private readonly TempFolder folder = new();
    private MemoryPrefsBackend? memory;

    /// <summary>Opens the store again as a restarted game would: the same memory instance, or the same file.</summary>
    private IPrefsBackend Reopen(string kind)
    {
        // The next line opens the file before Prefs.Open could let go of the old store, so the old
        // one is closed here; otherwise two stores would hold the same file at once.
        if (kind != "memory") Prefs.Close();
        IPrefsBackend next = kind == "memory" ? memory ??= new MemoryPrefsBackend() : PrefsStore.OpenIn(folder.Path);
        Prefs.Open(next);
        return next;
    }

    public void Dispose()
    {
        // Closing comes first so that the store has let go of its file before the folder is
        // removed.
        Prefs.Close();
        folder.Dispose();
    }

    [Theory, MemberData(nameof(Backends))]
    public void Has_delete_and_delete_all_hold_across_reopens(string kind)
    {
        Reopen(kind);
        Prefs.SetInt("a", 1);
        Prefs.SetFloat("b", 2f);
        Prefs.SetString("c", "three");
        Assert.True(Prefs.HasKey("a"));
        Prefs.CommitFrame();

        Reopen(kind);
        Assert.True(Prefs.HasKey("a") && Prefs.HasKey("b") && Prefs.HasKey("c"));
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Prefs.CommitFrame();

        Reopen(kind);
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));
        // The reset and the new key share one batch: "d" must survive because the reset is applied
        // before the changes.
        Prefs.DeleteAll();
        Prefs.SetInt("d", 4);
        Assert.False(Prefs.HasKey("b"));
        Prefs.Save();

        Reopen(kind);
        Assert.False(Prefs.HasKey("b") || Prefs.HasKey("c"));
        Assert.Equal(4, Prefs.GetInt("d"));
    }

    [Theory, MemberData(nameof(Backends))]
    public void Values_come_back_exactly_and_a_wrong_type_reads_as_the_default(string kind)
    {
        Reopen(kind);
        Prefs.SetInt("int", int.MinValue);
        // PrefValue holds a float as a double. Widening is exact, so narrowing it again gives back
        // the same float, even for 0.1f and float.Epsilon.
        Prefs.SetFloat("float", 0.1f);
        Prefs.SetFloat("tiny", float.Epsilon);
        Prefs.SetString("text", "Zoë's ward ✓");
        Prefs.SetString("empty", "");
        Prefs.SetString("GameData", """{"price":12.5}""");
        Prefs.Save();

        Reopen(kind);
        Assert.Equal(int.MinValue, Prefs.GetInt("int"));
        Assert.Equal(0.1f, Prefs.GetFloat("float"));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny"));
        Assert.Equal("Zoë's ward ✓", Prefs.GetString("text"));
        Assert.Equal("", Prefs.GetString("empty", "default"));
        Assert.Equal("""{"price":12.5}""", Prefs.GetString("GameData"));

        // The stored kind must match the getter: nothing is converted, not even a whole number to
        // a float.
        Assert.Equal(-1, Prefs.GetInt("float", -1));
        Assert.Equal(-1, Prefs.GetInt("text", -1));
        Assert.Equal(-1f, Prefs.GetFloat("int", -1f));
        Assert.Equal(-1f, Prefs.GetFloat("text", -1f));
        Assert.Equal("default", Prefs.GetString("int", "default"));
        Assert.Equal("default", Prefs.GetString("float", "default"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.Equal(PrefKind.Float, Prefs.GetRaw("float")?.Kind);
    }

    [Theory, MemberData(nameof(Backends))]
    public void A_frames_changes_land_in_one_commit_at_its_end(string kind)
    {
        var counting = new CountingBackend(kind == "memory" ? new MemoryPrefsBackend() : PrefsStore.OpenIn(folder.Path));
        Prefs.Open(counting);
        var host = HeadlessHost.Create(w => w.CreateObject("writer").AddComponent<FrameWriter>());
        host.Loop.FrameEnded += Prefs.CommitFrame;
        var writer = host.World.FindFirst<FrameWriter>()!;

        writer.write = true;
        host.Step();
        Assert.Equal(1, counting.Commits);
        // This is checked after the first writing frame only, since from the second one on the
        // rows already stored would set the flag.
        Assert.False(writer.visibleBeforeFrameEnd, "a change was stored before the frame ended");
        var stored = counting.LoadAll();
        Assert.Equal([1, 2, 3], new[] { stored["x"].Int, stored["y"].Int, stored["z"].Int });

        // Frames without a change, or whose writes change nothing, do not touch the back end.
        writer.write = false;
        host.Step(3);
        writer.write = true;
        host.Step();
        Assert.Equal(1, counting.Commits);
    }

    private sealed class FrameWriter : Behaviour
    {
        public bool write;
        public int offset = 1;
        public bool visibleBeforeFrameEnd;

        protected internal override void OnFrame()
        {
            if (!write) return;
            Prefs.SetInt("x", offset);
            Prefs.SetInt("y", offset + 1);
            Prefs.SetInt("z", offset + 2);
            // The offset stays 1, so the second writing frame sets 1, 2 and 3 again and leaves
            // nothing to commit.
            offset = 1;
        }

        protected internal override void OnLateFrame()
        {
            // Asks the back end itself, because Prefs would already answer with the pending
            // values.
            if (write) visibleBeforeFrameEnd |= Prefs.Backend.LoadAll().Count > 0;
        }
    }

    /// <summary>Counts the commits that reach the back end it wraps.</summary>
    private sealed class CountingBackend(IPrefsBackend inner) : IPrefsBackend
    {
        public int Commits { get; private set; }
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => inner.LoadAll();
        public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll)
        {
            inner.Commit(changes, deleteAll);
            // Counted after the inner call, so a commit that throws is not counted.
            Commits++;
        }
        public void Dispose() => inner.Dispose();
    }
}
