namespace Ward.Engine.Storage;

/// <summary>The kind of a stored preference value.</summary>
public enum PrefKind { Int, Float, String }

/// <summary>A stored preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text);

/// <summary>Where preference values live. The store keeps a working copy and hands changes here in batches.</summary>
public interface IPrefsBackend : IDisposable
{
    /// <summary>Every stored entry (read once when the store opens).</summary>
    IReadOnlyDictionary<string, PrefValue> LoadAll();

    /// <summary>Writes one frame's changes atomically: upserts and deletions (a null value deletes); <paramref name="deleteAll"/> first clears everything.</summary>
    void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool deleteAll);
}
