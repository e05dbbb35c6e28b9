namespace Ward.Engine.Storage;

/// <summary>
/// The key-value preference store the game uses (int, float and string values). Reads and writes
/// go to a working copy; <see cref="CommitFrame"/> — called by the loop at the end of every frame —
/// writes that frame's changes to the back end in one transaction, so a killed process loses
/// nothing written before the last frame ended. <see cref="Save"/> commits at once.
/// A value read with the wrong type gives the default, as a phone's store does.
/// </summary>
public static class Prefs
{
    private static readonly object Gate = new();
    private static IPrefsBackend backend = new MemoryPrefsBackend();
    private static Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PrefValue?> Pending = new(StringComparer.Ordinal);
    private static bool pendingDeleteAll;

    /// <summary>The back end in use.</summary>
    public static IPrefsBackend Backend => backend;

    /// <summary>Switches to <paramref name="newBackend"/> and reads everything it holds; unsaved changes of the old one are committed first.</summary>
    public static void Open(IPrefsBackend newBackend)
    {
        lock (Gate)
        {
            CommitLocked();
            if (!ReferenceEquals(backend, newBackend)) backend.Dispose();
            backend = newBackend;
            values = new Dictionary<string, PrefValue>(newBackend.LoadAll(), StringComparer.Ordinal);
        }
    }

    /// <summary>Starts over with an empty in-memory store (tests).</summary>
    public static void UseMemory() => Open(new MemoryPrefsBackend());

    /// <summary>
    /// Commits what is pending, closes the back end and leaves an empty in-memory store in its place,
    /// so that a late write (a destroy step after shutdown) goes nowhere instead of failing.
    /// </summary>
    public static void Close()
    {
        lock (Gate)
        {
            var old = backend;
            backend = new MemoryPrefsBackend();
            try
            {
                if (Pending.Count > 0 || pendingDeleteAll) old.Commit(Pending, pendingDeleteAll);
            }
            finally
            {
                Pending.Clear();
                pendingDeleteAll = false;
                values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
                old.Dispose();
            }
        }
    }

    /// <summary>
    /// Closes the back end without writing what is pending (a store that failed while being opened) and leaves
    /// an empty in-memory store in its place.
    /// </summary>
    public static void Discard()
    {
        lock (Gate)
        {
            var old = backend;
            backend = new MemoryPrefsBackend();
            Pending.Clear();
            pendingDeleteAll = false;
            values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            old.Dispose();
        }
    }

    public static bool HasKey(string key) { lock (Gate) return values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? unchecked((int)v.Int) : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;
    }

    /// <summary>The stored value whatever its kind, or null.</summary>
    public static PrefValue? GetRaw(string key) { lock (Gate) return values.TryGetValue(key, out var v) ? v : null; }

    public static void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));

    /// <summary>Stores <paramref name="value"/> as it is, whatever its kind (an unreadable value kept aside under another key, say).</summary>
    public static void SetRaw(string key, PrefValue value) => Set(key, value);

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            values.Remove(key);
            Pending[key] = null;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            values.Clear();
            Pending.Clear();
            pendingDeleteAll = true;
        }
    }

    /// <summary>Writes every change now.</summary>
    public static void Save() { lock (Gate) CommitLocked(); }

    /// <summary>How many values wait to be written (a reset counts as one more).</summary>
    public static int PendingCount { get { lock (Gate) return Pending.Count + (pendingDeleteAll ? 1 : 0); } }

    /// <summary>True when changes wait for the end of the frame.</summary>
    public static bool HasPendingChanges { get { lock (Gate) return Pending.Count > 0 || pendingDeleteAll; } }

    /// <summary>Called by the loop at the end of every frame: commits that frame's changes, if any.</summary>
    public static void CommitFrame()
    {
        lock (Gate)
        {
            if (Pending.Count == 0 && !pendingDeleteAll) return;
            CommitLocked();
        }
    }

    private static void Set(string key, PrefValue value)
    {
        lock (Gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Pending[key] = value;
        }
    }

    private static void CommitLocked()
    {
        if (Pending.Count == 0 && !pendingDeleteAll) return;
        backend.Commit(Pending, pendingDeleteAll);
        Pending.Clear();
        pendingDeleteAll = false;
    }
}
