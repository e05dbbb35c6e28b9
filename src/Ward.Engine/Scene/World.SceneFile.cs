namespace Ward.Engine.Scene;

public sealed partial class World
{
    private static readonly IReadOnlySet<Component> NoComponents = new HashSet<Component>();
    private static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> NoStrings =
        new Dictionary<string, IReadOnlyDictionary<string, string>>();

    /// <summary>
    /// While a scene file is checked: the components whose fields the file got wrong (they hold initial
    /// values there), so that checks of the whole scene do not report what follows from those values.
    /// </summary>
    public IReadOnlySet<Component> ComponentsWithProblems { get; internal set; } = NoComponents;

    /// <summary>The texts the scene file brings, by language code and then key ("strings" of the file).</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Strings { get; internal set; } = NoStrings;
}
