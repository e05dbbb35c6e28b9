namespace Ward.Engine.Platform;

/// <summary>Another process holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException(string folder, string? owner)
    : IOException($"the data folder '{folder}' is in use by {owner ?? "another process"}; close that game first, or give another --data-dir")
{
    public string Folder { get; } = folder;

    /// <summary>The holder as it described itself ("process 1234 (ward), started …"), or null.</summary>
    public string? Owner { get; } = owner;
}
