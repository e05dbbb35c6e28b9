/*
 * Turns JSON text into a state machine that animators walk by index. Load and FromJson both go
 * through Parse, which collects problems instead of stopping at the first; Load logs them and
 * plays on with what could be read, while FromJson throws. Parse reads parameters, then states,
 * then transitions, because each transition is resolved to the indexes of entries accepted before
 * it. The constructor then groups the transitions by starting state, so an Animator finds its
 * candidates without searching. Parameter values, current state and time live in each Animator,
 * which is why one controller can serve many.
 */
using System.Collections.Concurrent;
using Ward.Engine.Json;
using Ward.Engine.Platform;
using Ward.Engine.Scene;

namespace Ward.Engine.Animation;

/// <summary>
/// An animation state machine read from content/animators/&lt;name&gt;.json, shared by every animator that
/// names it. The file:
/// <code>
/// {
///   "parameters": [ { "name": "Move", "type": "bool", "default": false },
///                   { "name": "TakeMedicine", "type": "trigger" } ],
///   "defaultState": "Idle",
///   "states": [ { "name": "Idle", "length": 1, "loop": true },
///               { "name": "Medicine", "length": 2.5, "loop": false,
///                 "events": [ { "time": 0.3, "operation": "TakeMedicine" } ] } ],
///   "transitions": [ { "from": "any", "to": "Medicine", "conditions": [ { "parameter": "TakeMedicine", "mode": "trigger" } ] },
///                    { "from": "Medicine", "to": "Idle", "exitTime": 1 } ]
/// }
/// </code>
/// Types: bool, float, int, trigger. Modes: true, false, greater, less, equals, notEqual, trigger. The default
/// state is the first one unless "defaultState" names another. A transition with neither conditions nor an
/// exit time leaves at the end of the clip (exit time 1). Any-state transitions are tested before the current
/// state's own, each group in file order.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    /// <summary>
    /// Keyed by the exact name, case included. Failed loads are kept too, as empty controllers.
    /// </summary>
    private static readonly ConcurrentDictionary<string, AnimatorController> Cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by state index; a state that nothing leaves has an empty array, not null.
    /// </summary>
    private readonly AnimatorTransition[][] transitionsFrom;

    /// <summary>
    /// Expects what Parse ensures: unique names, and transition indexes that match positions in
    /// these lists. The lists are stored, not copied, so a caller must not change them afterwards.
    /// With a repeated name the later index would win in the lookups.
    /// </summary>
    private AnimatorController(string name, List<AnimatorParameter> parameters, List<AnimatorState> states,
        List<AnimatorTransition> transitions, int defaultState)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        DefaultStateIndex = defaultState;
        for (var i = 0; i < parameters.Count; i++) parameterIndex[parameters[i].Name] = i;
        for (var i = 0; i < states.Count; i++) stateIndex[states[i].Name] = i;
        var any = new List<AnimatorTransition>();
        // A negative FromIndex marks a transition from any state. List order is kept here and in
        // the loop below, and it acts as priority, because the Animator takes the first transition
        // that holds.
        foreach (var t in transitions) if (t.FromIndex < 0) any.Add(t);
        AnyStateTransitions = any.ToArray();
        transitionsFrom = new AnimatorTransition[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var own = new List<AnimatorTransition>();
            foreach (var t in transitions) if (t.FromIndex == s) own.Add(t);
            transitionsFrom[s] = own.ToArray();
        }
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The state an animator starts in; −1 for a controller without states.</summary>
    public int DefaultStateIndex { get; }

    internal AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>
    /// Needs an index from 0 to the state count less one; −1 would throw. The Animator returns
    /// early when it has no state, before it gets here.
    /// </summary>
    internal AnimatorTransition[] TransitionsFrom(int state) => transitionsFrom[state];

    /// <summary>The index of a parameter, or −1.</summary>
    public int ParameterIndex(string name) => name is not null && parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The index of a state, or −1.</summary>
    public int StateIndex(string name) => name is not null && stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// The controller named <paramref name="name"/> from content/animators, read once and shared. A missing or
    /// faulty file logs every problem once and gives a controller without states (the animator then only keeps
    /// its parameters), so the game runs on.
    /// </summary>
    public static AnimatorController Load(string name) => Cache.GetOrAdd(name ?? "", static n =>
    {
        // When several threads ask for a new name at once, GetOrAdd may run this more than once,
        // but it stores one result and hands that to all of them.
        var text = Resources.LoadText("animators/" + n, ".json");
        if (text is null)
        {
            Log.Warning($"No animator controller named '{n}' in the content folder's animators.");
            // This result is cached like any other, so a file added later is not seen until
            // ClearCache is called.
            return Empty(n);
        }
        var controller = Parse(text, n, out var problems);
        foreach (var p in problems) Log.Error($"animators/{n}.json: {p}");
        // Parse gives null only for text that is not JSON or whose root is not an object.
        // Otherwise the controller holds the entries that passed, and it is used despite the
        // logged problems.
        return controller ?? Empty(n);
    });

    /// <summary>Forgets the loaded controllers (tests; a host that switches content folders).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>A controller from JSON text; throws <see cref="FormatException"/> listing every problem.</summary>
    public static AnimatorController FromJson(string json, string name = "inline")
    {
        var controller = Parse(json, name, out var problems);
        // One problem is enough to throw, even when Parse built a controller from the remaining
        // entries.
        if (problems.Count > 0 || controller is null)
            throw new FormatException($"Animator controller '{name}': " + string.Join("; ", problems));
        return controller;
    }

    /// <summary>A controller without parameters or states.</summary>
    public static AnimatorController Empty(string name) => new(name, [], [], [], -1);

    /// <summary>Reads a controller, collecting every problem; null when the text is not usable at all.</summary>
    public static AnimatorController? Parse(string json, string name, out List<string> problems)
    {
        problems = [];
        if (!JsonNodeReader.TryParse(json, out var root, out var error))
        {
            problems.Add("not valid JSON: " + error);
            return null;
        }
        if (!root.IsObject)
        {
            problems.Add("the file must hold an object.");
            return null;
        }

        var parameters = new List<AnimatorParameter>();
        var parameterIds = new Dictionary<string, int>(StringComparer.Ordinal);
        // Counts entries as they stand in the file, from 0 and including rejected ones, so a
        // message points at the right entry. It can run ahead of the stored index: if entry 1 has
        // no name, entry 2 is stored at index 1.
        var pi = 0;
        foreach (var p in root["parameters"].Elements)
        {
            var pname = p["name"].AsString();
            var typeText = p["type"].AsString();
            if (pname.Length == 0) { problems.Add($"parameter {pi} has no name."); pi++; continue; }
            if (!TryParseType(typeText, out var type)) { problems.Add($"parameter '{pname}' has unknown type '{typeText}' (bool, float, int or trigger)."); pi++; continue; }
            // The value stored is the index the parameter gets when it is added below, so nothing
            // may reject it after this point. The first declaration wins.
            if (!parameterIds.TryAdd(pname, parameters.Count)) { problems.Add($"parameter '{pname}' is declared twice."); pi++; continue; }
            var d = p["default"];
            // Values of all types are held as floats: a bool becomes 1 or 0, and a trigger starts
            // unset whatever default the file gives.
            var value = type == AnimatorParameterType.Bool ? (d.AsBool() ? 1f : 0f) : type == AnimatorParameterType.Trigger ? 0f : d.AsFloat();
            // Cuts toward zero (2.7 gives 2, −2.7 gives −2), as the Animator's cast to int does
            // when it reads or compares.
            if (type == AnimatorParameterType.Int) value = MathF.Truncate(value);
            parameters.Add(new AnimatorParameter(pname, type, value));
            pi++;
        }

        var states = new List<AnimatorState>();
        var stateIds = new Dictionary<string, int>(StringComparer.Ordinal);
        var si = 0;
        foreach (var s in root["states"].Elements)
        {
            var sname = s["name"].AsString();
            if (sname.Length == 0) { problems.Add($"state {si} has no name."); si++; continue; }
            var length = s["length"].AsFloat(1f);
            // Written as a negation so that NaN fails too. The state is kept with length 1, so
            // transitions naming it still resolve and the Animator never divides by zero.
            if (!(length > 0f)) { problems.Add($"state '{sname}' needs a length above 0 seconds."); length = 1f; }
            var events = new List<AnimationEvent>();
            foreach (var e in s["events"].Elements)
            {
                var op = e["operation"].AsString();
                // The NaN fallback fails the range test below, so an event without a time is
                // reported instead of firing at 0.
                var time = e["time"].AsFloat(float.NaN);
                if (op.Length == 0) { problems.Add($"an event of state '{sname}' has no operation."); continue; }
                // The time is a fraction of the clip, not seconds: 0.3 in a state of length 2.5
                // falls due 0.75 seconds in.
                if (!(time >= 0f && time <= 1f)) { problems.Add($"event '{op}' of state '{sname}' needs a time from 0 to 1."); continue; }
                events.Add(new AnimationEvent(time, op));
            }
            // The Animator fires events in list order, so they must be sorted by time. This sort
            // is not stable: events with equal times may not keep their file order.
            events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            // Tested after the events are read, so problems inside a repeated state are reported
            // as well.
            if (!stateIds.TryAdd(sname, states.Count)) { problems.Add($"state '{sname}' is declared twice."); si++; continue; }
            var pose = s["pose"].AsString(sname);
            // Index is set before the list grows, so it equals the state's position and its entry
            // in stateIds. The Animator compares it with its current state to notice that an event
            // switched states.
            states.Add(new AnimatorState(sname, length, s["loop"].AsBool(), events, pose.Length == 0 ? sname : pose) { Index = states.Count });
            si++;
        }

        var transitions = new List<AnimatorTransition>();
        var ti = 0;
        foreach (var t in root["transitions"].Elements)
        {
            var from = t["from"].AsString();
            var to = t["to"].AsString();
            var where = $"transition {ti} ({(from.Length == 0 ? "?" : from)} → {(to.Length == 0 ? "?" : to)})";
            // Raised before any check, so that each early continue below still counts the entry.
            ti++;
            var isAny = string.Equals(from, "any", StringComparison.OrdinalIgnoreCase);
            var fromIndex = -1;
            // For "any" the lookup is skipped and fromIndex stays −1, the mark the constructor
            // looks for. "any" matches in any letter case and wins over a state of that name.
            if (!isAny && !stateIds.TryGetValue(from, out fromIndex)) { problems.Add($"{where}: no state named '{from}' to start from (or \"any\")."); continue; }
            if (!stateIds.TryGetValue(to, out var toIndex)) { problems.Add($"{where}: no state named '{to}' to go to."); continue; }
            var conditions = new List<AnimatorCondition>();
            // A bad condition does not end the loop, so the others are still checked. The whole
            // transition is then dropped, since without one of its conditions it would fire too
            // readily.
            var ok = true;
            foreach (var c in t["conditions"].Elements)
            {
                var parameter = c["parameter"].AsString();
                var modeText = c["mode"].AsString();
                if (!parameterIds.TryGetValue(parameter, out var index)) { problems.Add($"{where}: no parameter named '{parameter}'."); ok = false; continue; }
                if (!TryParseMode(modeText, out var mode)) { problems.Add($"{where}: unknown condition mode '{modeText}'."); ok = false; continue; }
                var type = parameters[index].Type;
                if (!ModeFits(mode, type)) { problems.Add($"{where}: mode '{modeText}' does not apply to the {type.ToString().ToLowerInvariant()} parameter '{parameter}'."); ok = false; continue; }
                // The value counts only for the comparing modes; true, false and trigger ignore
                // it. Equals and notEqual cut it to an int, so 2.9 compares as 2.
                conditions.Add(new AnimatorCondition(parameter, mode, c["value"].AsFloat()) { ParameterIndex = index });
            }
            if (!ok) continue;
            float? exitTime = t["exitTime"].IsNull ? null : t["exitTime"].AsFloat();
            // Without this the transition would hold at once and cut the clip short. One with
            // conditions but no exit time keeps null and may fire at any point of the clip.
            if (conditions.Count == 0 && exitTime is null) exitTime = 1f;
            transitions.Add(new AnimatorTransition(isAny ? null : from, to, conditions, exitTime)
            {
                FromIndex = fromIndex,
                ToIndex = toIndex,
                CanTransitionToSelf = t["canTransitionToSelf"].AsBool(),
            });
        }

        var defaultState = states.Count == 0 ? -1 : 0;
        var defaultName = root["defaultState"];
        if (!defaultName.IsNull)
        {
            // An unknown name is reported and the first state stays the default; without states
            // the index stays −1 and animators stand still.
            if (stateIds.TryGetValue(defaultName.AsString(), out var d)) defaultState = d;
            else problems.Add($"the default state '{defaultName.AsString()}' is not one of the states.");
        }
        return new AnimatorController(name, parameters, states, transitions, defaultState);
    }

    private static bool TryParseType(string text, out AnimatorParameterType type)
    {
        // Invariant lowering keeps the result independent of the machine's culture; under Turkish
        // rules "INT" would not become "int".
        switch (text.ToLowerInvariant())
        {
            case "bool": type = AnimatorParameterType.Bool; return true;
            case "float": type = AnimatorParameterType.Float; return true;
            case "int": type = AnimatorParameterType.Int; return true;
            case "trigger": type = AnimatorParameterType.Trigger; return true;
            default: type = default; return false;
        }
    }

    private static bool TryParseMode(string text, out ConditionMode mode)
    {
        // The text is lowered first, so the labels must be lower case: "notEqual" arrives as
        // "notequal".
        switch (text.ToLowerInvariant())
        {
            case "true": mode = ConditionMode.True; return true;
            case "false": mode = ConditionMode.False; return true;
            case "greater": mode = ConditionMode.Greater; return true;
            case "less": mode = ConditionMode.Less; return true;
            case "equals": mode = ConditionMode.Equals; return true;
            case "notequal": mode = ConditionMode.NotEqual; return true;
            case "trigger": mode = ConditionMode.Trigger; return true;
            default: mode = default; return false;
        }
    }

    /// <summary>
    /// Equality is limited to ints because the Animator compares after a cast to int, under which
    /// floats 1.2 and 1.9 would count as equal. A new mode must be added here as well, or it is
    /// rejected for every type.
    /// </summary>
    private static bool ModeFits(ConditionMode mode, AnimatorParameterType type) => mode switch
    {
        ConditionMode.True or ConditionMode.False => type == AnimatorParameterType.Bool,
        ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        ConditionMode.Equals or ConditionMode.NotEqual => type == AnimatorParameterType.Int,
        ConditionMode.Trigger => type == AnimatorParameterType.Trigger,
        _ => false,
    };

    public override string ToString() => $"AnimatorController '{Name}'";
}
