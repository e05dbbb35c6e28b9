namespace Ward.Engine.Storage;

/// <summary>Keeps preferences in memory; tests use it, and it survives "reopening" when the same instance is reused.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private readonly Dictionary<string, PrefValue> data = new(StringComparer.Ordinal);

    /// <summary>Commits made so far (tests read it to see that a frame wrote once).</summary>
    public int CommitCount { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>(data, StringComparer.Ordinal);

    public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll)
    {
        if (deleteAll) data.Clear();
        foreach (var (key, value) in changes)
        {
            if (value is { } v) data[key] = v;
            else data.Remove(key);
        }
        CommitCount++;
    }

    public void Dispose() { }
}
