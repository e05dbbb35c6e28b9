/*
 * Checks how controller JSON becomes an AnimatorController, through the two ways to read it. Parse
 * collects problems in a list and still returns a controller with the usable entries, or null when
 * the text is not a JSON object. FromJson returns a controller for a file without problems and
 * otherwise throws one FormatException that lists them. The tests compare exact messages, the
 * defaults filled in for omitted fields, and the indexes that link transitions and conditions to
 * states and parameters. No host or animator is involved.
 */
using Ward.Engine.Animation;

namespace Ward.Engine.Tests.Animation;

/// <summary>Reading controller files: what a designer may leave out, and the message for each mistake.</summary>
public sealed class AnimatorControllerTests
{
    /// <summary>
    /// Drops the controller and keeps the messages. The name "t" does not show up in them; FromJson
    /// is what puts the controller's name in front.
    /// </summary>
    private static List<string> Problems(string json)
    {
        AnimatorController.Parse(json, "t", out var problems);
        return problems;
    }

    /// <summary>
    /// The second string holds the expected messages in order, joined by '|', so a message that
    /// itself contains that sign could not be tested here. In the first case B is refused at
    /// position 1, and the nameless entry after it is still reported as parameter 2.
    /// </summary>
    [Theory]
    // Parameters: the position counts every entry, also the ones refused before it.
    [InlineData("""{ "parameters": [ { "name": "A", "type": "bool" }, { "name": "B", "type": "text" }, { "type": "bool" } ] }""",
        "parameter 'B' has unknown type 'text' (bool, float, int or trigger).|parameter 2 has no name.")]
    [InlineData("""{ "parameters": [ { "name": "A", "type": "bool" }, { "name": "A", "type": "float" }, { "name": "" } ] }""",
        "parameter 'A' is declared twice.|parameter 2 has no name.")]
    [InlineData("""{ "parameters": [ { "name": "A" } ] }""", "parameter 'A' has unknown type '' (bool, float, int or trigger).")]
    [InlineData("""{ "parameters": [ { "type": "bool" }, { "name": "" } ] }""", "parameter 0 has no name.|parameter 1 has no name.")]
    // States.
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" }, { "length": 2 } ] }""",
        "state 'A' is declared twice.|state 2 has no name.")]
    [InlineData("""{ "states": [ { "name": "" }, { "loop": true } ] }""", "state 0 has no name.|state 1 has no name.")]
    [InlineData("""{ "states": [ { "name": "A", "length": 0 }, { "name": "B", "length": -1 } ] }""",
        "state 'A' needs a length above 0 seconds.|state 'B' needs a length above 0 seconds.")]
    [InlineData("""{ "states": [ { "name": "A", "events": [ { "time": 0.5 }, { "time": -0.01, "operation": "X" }, { "time": 1.01, "operation": "Y" }, { "operation": "Z" } ] } ] }""",
        "an event of state 'A' has no operation.|event 'X' of state 'A' needs a time from 0 to 1.|event 'Y' of state 'A' needs a time from 0 to 1.|event 'Z' of state 'A' needs a time from 0 to 1.")]
    // Transitions: the position counts every entry.
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" }, { "from": "C", "to": "A" }, { "to": "A" }, { "from": "A" } ] }""",
        "transition 0 (A → B): no state named 'B' to go to.|transition 1 (C → A): no state named 'C' to start from (or \"any\").|transition 2 (? → A): no state named '' to start from (or \"any\").|transition 3 (A → ?): no state named '' to go to.")]
    // A condition's first fault is its only message.
    [InlineData("""{ "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Speed", "type": "float" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "Run", "mode": "less" }, { "parameter": "Speed", "mode": "above" } ] } ] }""",
        "transition 0 (A → A): no parameter named 'Run'.|transition 0 (A → A): unknown condition mode 'above'.")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "Walk" }""", "the default state 'Walk' is not one of the states.")]
    public void Each_mistake_in_a_file_is_named_with_its_place(string json, string expected)
    {
        // Compares the whole list, so an extra message, a missing one or another order fails too.
        Assert.Equal(expected.Split('|'), Problems(json));
    }

    /// <summary>
    /// In these rows true and false fit a bool, greater and less fit both number types, equals and
    /// notEqual fit an int but not a float, and trigger fits a trigger alone.
    /// </summary>
    [Theory]
    [InlineData("bool", "true", true)]
    [InlineData("bool", "false", true)]
    [InlineData("bool", "greater", false)]
    [InlineData("bool", "trigger", false)]
    [InlineData("float", "greater", true)]
    [InlineData("float", "less", true)]
    [InlineData("float", "equals", false)]
    [InlineData("float", "notEqual", false)]
    [InlineData("float", "true", false)]
    [InlineData("int", "greater", true)]
    [InlineData("int", "less", true)]
    [InlineData("int", "equals", true)]
    [InlineData("int", "notEqual", true)]
    [InlineData("int", "false", false)]
    [InlineData("trigger", "trigger", true)]
    [InlineData("trigger", "true", false)]
    [InlineData("trigger", "less", false)]
    [InlineData("trigger", "equals", false)]
    public void A_condition_mode_applies_only_to_its_kinds_of_parameter(string type, string mode, bool fits)
    {
        // With two dollar signs a hole is written with double braces, so the single braces of the
        // JSON stay plain text.
        var json = $$"""
        { "parameters": [ { "name": "P", "type": "{{type}}" } ], "states": [ { "name": "A" }, { "name": "B" } ],
          "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "P", "mode": "{{mode}}", "value": 1 } ] } ] }
        """;
        // Parse is used here because the refused rows need both the messages and the controller;
        // FromJson would throw on them.
        var controller = AnimatorController.Parse(json, "t", out var problems);
        if (fits)
        {
            Assert.Empty(problems);
            Assert.Single(controller!.Transitions);
        }
        else
        {
            // A known mode on the wrong type has its own message, apart from the "unknown
            // condition mode" given for a word such as 'above'.
            Assert.Equal([$"transition 0 (A → B): mode '{mode}' does not apply to the {type} parameter 'P'."], problems);
            Assert.Empty(controller!.Transitions); // a transition with a faulty condition is left out whole
        }
    }

    [Fact]
    public void What_a_file_leaves_out_takes_its_documented_default()
    {
        // The odd capitals are part of the test: "BOOL", "Float", "Any", "NotEqual" and "True" are
        // read without regard to case, while parameter and state names are case-sensitive, as the
        // lookups at the end show.
        const string json = """
        {
          "parameters": [
            { "name": "On", "type": "BOOL", "default": true },
            { "name": "Off", "type": "bool" },
            { "name": "Speed", "type": "Float", "default": 1.5 },
            { "name": "Level", "type": "int", "default": 2.7 },
            { "name": "Hit", "type": "trigger", "default": 1 }
          ],
          "states": [
            { "name": "Idle" },
            { "name": "Walk", "length": 0.8, "loop": true, "pose": "walk",
              "events": [ { "time": 0.9, "operation": "Late" }, { "time": 0.1, "operation": "Early" }, { "time": 0.5, "operation": "Mid" } ] },
            { "name": "Sit", "pose": "" }
          ],
          "transitions": [
            { "from": "Idle", "to": "Walk" },
            { "from": "Any", "to": "Sit", "conditions": [ { "parameter": "Level", "mode": "NotEqual", "value": 3 } ], "canTransitionToSelf": true },
            { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Off", "mode": "True" } ], "exitTime": 0.25 },
            { "from": "Sit", "to": "Idle", "conditions": [ { "parameter": "Hit", "mode": "trigger" } ] }
          ]
        }
        """;
        var c = AnimatorController.FromJson(json, "defaults");
        Assert.Equal("defaults", c.Name);
        // Defaults are held as floats whatever the type: true is 1 and an omitted one 0. For the
        // int, 2.7 is cut to 2, not rounded to 3, and the trigger starts unset although the file
        // gives it 1.
        Assert.Equal([1f, 0f, 1.5f, 2f, 0f], c.Parameters.Select(p => p.DefaultValue));
        Assert.Equal([AnimatorParameterType.Bool, AnimatorParameterType.Bool, AnimatorParameterType.Float, AnimatorParameterType.Int, AnimatorParameterType.Trigger],
            c.Parameters.Select(p => p.Type));

        var idle = c.States[0];
        Assert.Equal((1f, false, "Idle", 0), (idle.Length, idle.Loop, idle.Pose, idle.Index));
        var walk = c.States[1];
        Assert.Equal((0.8f, true, "walk", 1), (walk.Length, walk.Loop, walk.Pose, walk.Index));
        // The file lists the events at 0.9, 0.1 and 0.5; reading sorts them by time.
        Assert.Equal(["Early", "Mid", "Late"], walk.Events.Select(e => e.Operation));
        Assert.Equal("Sit", c.States[2].Pose); // an empty pose is the state's name
        Assert.Equal(0, c.DefaultStateIndex);

        // No conditions and no exit time: leaves at the end of the clip. Conditions alone: no exit time.
        Assert.Equal(new float?[] { 1f, null, 0.25f, null }, c.Transitions.Select(t => t.ExitTime));
        // "Any" is stored as a null From, and as index -1 in the next check, so code that uses
        // either must handle a transition without a source state.
        Assert.Equal(new string?[] { "Idle", null, "Walk", "Sit" }, c.Transitions.Select(t => t.From));
        Assert.Equal([(0, 1), (-1, 2), (1, 0), (2, 0)], c.Transitions.Select(t => (t.FromIndex, t.ToIndex)));
        Assert.Equal([false, true, false, false], c.Transitions.Select(t => t.CanTransitionToSelf));
        // The two 3s are unrelated: one is the value from the file, the other the position of
        // Level after On, Off and Speed.
        var condition = c.Transitions[1].Conditions.Single();
        Assert.Equal(("Level", ConditionMode.NotEqual, 3f, 3), (condition.Parameter, condition.Mode, condition.Value, condition.ParameterIndex));

        Assert.Equal(2, c.ParameterIndex("Speed"));
        // A lookup that finds nothing gives -1, also for null, and does not throw.
        Assert.Equal(-1, c.ParameterIndex("speed"));
        Assert.Equal(-1, c.ParameterIndex(null!));
        Assert.Equal(2, c.StateIndex("Sit"));
        Assert.Equal(-1, c.StateIndex("sit"));
        Assert.Equal(-1, c.StateIndex(null!));
    }

    [Theory]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "B" } ], "defaultState": "B" }""", 1)]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "B" } ] }""", 0)]
    [InlineData("""{ "states": [] }""", -1)]
    [InlineData("""{ }""", -1)]
    public void The_default_state_is_the_named_one_or_else_the_first(string json, int expected)
    {
        // The last two rows also show that a file without states is no mistake, as FromJson would
        // throw on one. Its default index is -1, which callers must check before using it on
        // States.
        Assert.Equal(expected, AnimatorController.FromJson(json).DefaultStateIndex);
    }

    [Fact]
    public void A_faulty_file_keeps_what_it_could_read_and_an_unreadable_one_gives_nothing()
    {
        var c = AnimatorController.Parse("""
        { "states": [ { "name": "A", "length": 0 }, { "name": "" },
                      { "name": "B", "length": 2, "events": [ { "time": 0.5 }, { "time": 2, "operation": "Late" }, { "time": 0.5, "operation": "Mid" } ] } ] }
        """, "t", out var problems);
        // The four are the zero length of A, the state without a name, the event without an
        // operation, and Late, whose time of 2 is above 1.
        Assert.Equal(4, problems.Count);
        // A wrong length does not cost the state: A stays with the default length of 1. The
        // nameless state is dropped, so B moves up from position 2 in the file to index 1.
        Assert.Equal([("A", 1f), ("B", 2f)], c!.States.Select(s => (s.Name, s.Length)));
        Assert.Equal([new AnimationEvent(0.5f, "Mid")], c.States[1].Events); // faulty events are left out

        // A transition with any fault is left out whole; the others stay.
        c = AnimatorController.Parse("""
        { "parameters": [ { "name": "Go", "type": "bool" } ], "states": [ { "name": "A" }, { "name": "B" } ],
          "transitions": [
            { "from": "Nowhere", "to": "B" },
            { "from": "A", "to": "Nowhere" },
            { "from": "A", "to": "B", "conditions": [ { "parameter": "Run", "mode": "true" }, { "parameter": "Go", "mode": "true" } ] },
            { "from": "A", "to": "B", "conditions": [ { "parameter": "Go", "mode": "above" } ] },
            { "from": "A", "to": "B", "conditions": [ { "parameter": "Go", "mode": "less" } ] },
            { "from": "B", "to": "A", "conditions": [ { "parameter": "Go", "mode": "false" } ] } ] }
        """, "t", out problems);
        // One message for each of the first five transitions: unknown source, unknown target,
        // unknown parameter Run, unknown mode, and a mode that does not fit a bool. In the third,
        // the valid condition on Go does not save the transition.
        Assert.Equal(5, problems.Count);
        Assert.Equal([("B", "A")], c!.Transitions.Select(t => (t.From!, t.To)));

        // An array is valid JSON but has no fields to read, so there is no partial controller,
        // unlike the faulty files above.
        Assert.Null(AnimatorController.Parse("[ 1, 2 ]", "t", out problems));
        Assert.Equal(["the file must hold an object."], problems);
        // Just the start of the message is compared, so the detail after it is free to change.
        Assert.Null(AnimatorController.Parse("{ \"states\": ", "t", out problems));
        Assert.StartsWith("not valid JSON: ", Assert.Single(problems));

        var e = Assert.Throws<FormatException>(() => AnimatorController.FromJson("[]", "list"));
        Assert.Equal("Animator controller 'list': the file must hold an object.", e.Message);
        // Parse would keep state A of this file with a default length, but FromJson gives no
        // partial result. It joins the messages with "; " in the order they were found.
        e = Assert.Throws<FormatException>(() => AnimatorController.FromJson("""{ "states": [ { "name": "A", "length": 0 }, { } ] }""", "two"));
        Assert.Equal("Animator controller 'two': state 'A' needs a length above 0 seconds.; state 1 has no name.", e.Message);
    }

    [Fact]
    public void An_empty_controller_has_nothing_to_play()
    {
        // The lists are empty and not null, and the default index is -1, the same as for a file
        // that holds "{ }".
        var c = AnimatorController.Empty("nothing");
        Assert.Equal("nothing", c.Name);
        Assert.Empty(c.States);
        Assert.Empty(c.Parameters);
        Assert.Empty(c.Transitions);
        Assert.Equal(-1, c.DefaultStateIndex);
        Assert.Equal("AnimatorController 'nothing'", c.ToString());
    }
}
