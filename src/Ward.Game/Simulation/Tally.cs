namespace Ward.Game.Simulation;

/// <summary>
/// A count of events with the messages of the first few distinct ones: an event of a kind seen before is
/// counted, and its message is not kept again.
/// </summary>
public sealed class Tally
{
    public const int KeptMessages = 10;

    private readonly HashSet<string> kinds = new(StringComparer.Ordinal);

    public int Count { get; set; }
    public List<string> First { get; set; } = [];

    /// <summary>Counts an event whose message is also its kind.</summary>
    public void Add(string message) => Add(message, message);

    /// <summary>Counts an event of <paramref name="kind"/>; keeps <paramref name="message"/> if the kind is new and room is left.</summary>
    public void Add(string kind, string message)
    {
        Count++;
        if (First.Count < KeptMessages && kinds.Add(kind)) First.Add(message);
    }
}
