using Ward.Engine.Storage;

namespace Ward.Engine.Tests.Storage;

/// <summary>How the preference store hands its changes to the back end: in batches, at the end of the frame, on a switch and on close.</summary>
[Collection("Static state")]
public sealed class PrefsBatchingTests : IDisposable
{
    /// <summary>Records every batch it is given and whether it was closed.</summary>
    private sealed class RecordingBackend(Dictionary<string, PrefValue>? held = null) : IPrefsBackend
    {
        public readonly List<(Dictionary<string, PrefValue?> Changes, bool DeleteAll)> Batches = [];
        public bool Disposed;

        public IReadOnlyDictionary<string, PrefValue> LoadAll() => held ?? [];

        public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll) =>
            Batches.Add((new Dictionary<string, PrefValue?>(changes), deleteAll));

        public void Dispose() => Disposed = true;
    }

    public void Dispose() => Prefs.UseMemory();

    private static PrefValue Text(string text) => new(PrefKind.String, 0, 0, text);

    [Fact]
    public void A_frame_commits_its_changes_in_one_batch_and_a_quiet_frame_commits_nothing()
    {
        var store = new RecordingBackend();
        Prefs.Open(store);
        Prefs.SetString("a", "1");
        Prefs.SetString("a", "2");
        Prefs.DeleteKey("b");
        Assert.Equal(2, Prefs.PendingCount);
        Assert.True(Prefs.HasPendingChanges);
        Prefs.CommitFrame();
        Prefs.CommitFrame();
        Prefs.Save();

        var batch = Assert.Single(store.Batches);
        Assert.False(batch.DeleteAll);
        Assert.Equal(Text("2"), batch.Changes["a"]);
        Assert.Null(batch.Changes["b"]);
        Assert.Equal(0, Prefs.PendingCount);
        Assert.False(Prefs.HasPendingChanges);

        Prefs.SetString("a", "2"); // the value it has: nothing to write
        Assert.False(Prefs.HasPendingChanges);
    }

    [Fact]
    public void A_reset_is_one_pending_change_and_goes_first_in_its_batch()
    {
        var store = new RecordingBackend();
        Prefs.Open(store);
        Prefs.SetString("gone", "x");
        Prefs.DeleteAll();
        Assert.Equal(1, Prefs.PendingCount);
        Assert.True(Prefs.HasPendingChanges);
        Prefs.SetString("kept", "y");
        Assert.Equal(2, Prefs.PendingCount);
        Prefs.Save();

        var batch = Assert.Single(store.Batches);
        Assert.True(batch.DeleteAll);
        Assert.Equal(["kept"], batch.Changes.Keys);
        Prefs.CommitFrame();
        Assert.Single(store.Batches);
    }

    [Fact]
    public void Switching_stores_commits_to_the_old_one_closes_it_and_reads_the_new_one()
    {
        var old = new RecordingBackend();
        Prefs.Open(old);
        Prefs.SetInt("level", 3);
        var next = new RecordingBackend(new() { ["lang"] = Text("tr"), ["n"] = new PrefValue(PrefKind.Int, 7, 0, null) });
        Prefs.Open(next);

        Assert.Equal(3, Assert.Single(old.Batches).Changes["level"]!.Value.Int);
        Assert.True(old.Disposed);
        Assert.False(Prefs.HasKey("level"));
        Assert.Equal("tr", Prefs.GetString("lang"));
        Assert.Equal("fallback", Prefs.GetString("n", "fallback")); // a number is no text
        Assert.Equal(7, Prefs.GetInt("n"));

        Prefs.Open(next); // the same store again: it stays open
        Assert.False(next.Disposed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_writes_what_is_pending_and_discarding_drops_it_both_leave_an_empty_store(bool close)
    {
        var store = new RecordingBackend(new() { ["old"] = Text("o") });
        Prefs.Open(store);
        Prefs.SetString("late", "l");
        if (close) Prefs.Close();
        else Prefs.Discard();

        Assert.Equal(close ? 1 : 0, store.Batches.Count);
        Assert.True(store.Disposed);
        Assert.False(Prefs.HasPendingChanges);
        Assert.False(Prefs.HasKey("old"));
        Assert.IsType<MemoryPrefsBackend>(Prefs.Backend);

        Prefs.SetString("after", "a"); // a late write goes to the empty store, not the closed one
        Prefs.Save();
        Assert.Equal(close ? 1 : 0, store.Batches.Count);
    }

    [Fact]
    public void A_frame_with_only_a_reset_commits_it_and_closing_with_nothing_pending_writes_nothing()
    {
        var store = new MemoryPrefsBackend();
        Prefs.Open(store);
        Prefs.SetString("gone", "x");
        Prefs.SetString("none", null!); // a text of none is kept as an empty text
        Prefs.Save();
        Assert.Equal(1, store.CommitCount);
        Assert.Equal("", store.LoadAll()["none"].Text);
        // A value is read by its kind: a whole number with a stray text is still no text.
        Prefs.SetRaw("odd", new PrefValue(PrefKind.Int, 5, 0, "five"));
        Assert.Equal("default", Prefs.GetString("odd", "default"));

        Prefs.DeleteAll();
        Prefs.CommitFrame();
        Assert.Equal(2, store.CommitCount);
        Assert.Empty(store.LoadAll());

        var recording = new RecordingBackend();
        Prefs.Open(recording);
        Prefs.Close();
        Assert.Empty(recording.Batches);
        Assert.True(recording.Disposed);
    }
}
