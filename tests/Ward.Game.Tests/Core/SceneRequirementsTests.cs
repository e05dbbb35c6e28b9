/*
 * Checks the rules a level scene must meet before it may be played. Fixture parses the test
 * hospital into a JSON tree, Break or a test edits that tree in place through Object, Component
 * and Fields, and SceneRequirements.CheckText judges the resulting text without starting a scene.
 * Because the unedited hospital passes, whatever is reported after an edit comes from that edit.
 * Other tests cover several mistakes at once, the refusal on loading, views that are no levels,
 * and the shipped scene.
 */
using System.Text.Json.Nodes;
using Ward.Engine.Platform;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;
using Ward.Game.Core;

namespace Ward.Game.Tests.Core;

/// <summary>
/// A level scene that misses what the game takes for granted is refused when it is read, with every
/// problem at its place: the test hospital meets the requirements, and each edit below breaks one.
/// </summary>
[Collection("Static state")]
public sealed class SceneRequirementsTests
{
    /// <summary>
    /// Given to the check as the file's name, it opens each problem text. It also hides
    /// System.IO.File within this class, which is why that one is written out in full.
    /// </summary>
    private const string File = "h.json";

    /// <summary>
    /// Parses the file anew at each call, so one test's edits never reach another.
    /// </summary>
    private static JsonObject Fixture() =>
        JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures/hospital.scene.json")))!.AsObject();

    /// <summary>
    /// Returns the node inside the tree, not a copy, so a change to it changes the scene. First
    /// throws when the fixture has no such component, so an edit cannot miss its target unnoticed.
    /// </summary>
    private static JsonObject Component(JsonObject scene, string id, string type) =>
        Object(scene, id)["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    private static JsonObject Object(JsonObject scene, string id) =>
        scene["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["id"] == id);

    // The scene is written on one line, so every problem is on line 1.
    private static JsonObject Fields(JsonObject component) => (component["fields"] ??= new JsonObject()).AsObject();

    /// <summary>
    /// Pairs the name of an edit with the one problem it must cause. Each name needs a case of the
    /// same spelling in Break: without one the scene stays whole, no problem is reported and the
    /// test fails. A problem reads as file, line, object, then component and field, as far as these
    /// apply.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "no GameManager", "h.json:1: the scene has no GameManager: a level needs exactly one" },
        { "no HospitalManager", "h.json:1: the scene has no HospitalManager: a level needs exactly one" },
        { "no LevelManager", "h.json:1: the scene has no LevelManager: a level needs exactly one" },
        { "no UpgradeManager", "h.json:1: the scene has no UpgradeManager: a level needs exactly one" },
        { "no cash desk", "h.json:1:managers:HospitalManager.hospitalRooms: no cash desk: one room of the list needs roomType CashDesk" },
        { "empty level table", "h.json:1:managers:LevelManager.levelItems: the level table is empty: a level needs at least one" },
        { "level without patients", "h.json:1:managers:LevelManager.levelItems[1].patients: a level needs at least one patient itinerary" },
        { "room without entry", "h.json:1:managers:GameManager.gameData.roomDataProperties: no entry for room 9 (on exam): every room needs one" },
        { "no upgrade table", "h.json:1:managers:UpgradeManager.upgradeProperties: no upgrade table for room type Pharmacy: every room type with a room needs one" },
        { "two game managers", "h.json:1:spawn:GameManager: a second GameManager (the first is on managers): a level needs exactly one" },
        { "unset reference", "h.json:1:managers:PatientManager.patient: required reference 'patient' is not set" },
        { "room left out", "h.json:1:pharmacy:HospitalRoom: room 4 is not in the hospitalRooms of managers" },
        { "no rooms", "h.json:1:managers:HospitalManager.hospitalRooms: no rooms: the list needs every room, the cash desk among them" },
        { "empty itinerary", "h.json:1:managers:LevelManager.levelItems[2].patients[1].roomsToGo: an itinerary needs at least one room" },
        { "no upgrade entry", "h.json:1:managers:GameManager.gameData.upgradeDataProperties: no upgrade entry for room type Pharmacy: every room type with a room needs one" },
        { "empty upgrade table", "h.json:1:managers:UpgradeManager.upgradeProperties: the upgrade table of Pharmacy needs at least one speed and one capacity level" },
    };

    /// <summary>
    /// Each case breaks one rule and leaves the others met, since the theory expects exactly one
    /// problem.
    /// </summary>
    private static void Break(JsonObject scene, string what)
    {
        var managers = Object(scene, "managers")["components"]!.AsArray();
        switch (what)
        {
            // JsonArray.Remove compares by reference, which works because Component hands back the
            // very node held in this array.
            case "no GameManager": managers.Remove(Component(scene, "managers", "GameManager")); break;
            case "no HospitalManager": managers.Remove(Component(scene, "managers", "HospitalManager")); break;
            case "no LevelManager": managers.Remove(Component(scene, "managers", "LevelManager")); break;
            case "no UpgradeManager": managers.Remove(Component(scene, "managers", "UpgradeManager")); break;
            case "no cash desk":
                // The desk stays in the room list under its old id and takes a type that already
                // has an upgrade table and entry, so only the missing cash desk is left to report.
                Fields(Component(scene, "desk", "HospitalRoom"))["roomType"] = "Pharmacy";
                break;
            case "empty level table": Fields(Component(scene, "managers", "LevelManager"))["levelItems"] = new JsonArray(); break;
            // Index 1 here is the levelItems[1] in the expected text; the two must change
            // together.
            case "level without patients": Fields(Component(scene, "managers", "LevelManager"))["levelItems"]![1]!["patients"] = new JsonArray(); break;
            // The entry for the old id now has no room, which is not reported; only room 9 without
            // an entry is.
            case "room without entry": Fields(Component(scene, "exam", "HospitalRoom"))["id"] = 9; break;
            case "no upgrade table":
                var tables = Fields(Component(scene, "managers", "UpgradeManager"))["upgradeProperties"]!.AsArray();
                tables.Remove(tables.First(t => (string?)t!["roomType"] == "Pharmacy"));
                break;
            // The second manager carries no fields, yet it is reported once, as a duplicate at its
            // own object, with the first one named as the place to look.
            case "two game managers": Object(scene, "spawn")["components"] = new JsonArray(new JsonObject { ["type"] = "GameManager" }); break;
            case "unset reference": Fields(Component(scene, "managers", "PatientManager")).Remove("patient"); break;
            // An empty list also lacks a cash desk and leaves out every room, but all of that is
            // told as the single problem of having no rooms.
            case "no rooms": Fields(Component(scene, "managers", "HospitalManager"))["hospitalRooms"] = new JsonArray(); break;
            case "empty itinerary": Fields(Component(scene, "managers", "LevelManager"))["levelItems"]![2]!["patients"]![1]!["roomsToGo"] = new JsonArray(); break;
            case "no upgrade entry":
                var entries = Fields(Component(scene, "managers", "GameManager"))["gameData"]!["upgradeDataProperties"]!.AsArray();
                entries.Remove(entries.First(e => (string?)e!["roomType"] == "Pharmacy"));
                break;
            case "empty upgrade table":
                // Only the speed levels are emptied; the capacity levels stay, so one missing kind
                // is enough for the problem.
                var table = Fields(Component(scene, "managers", "UpgradeManager"))["upgradeProperties"]!.AsArray().First(t => (string?)t!["roomType"] == "Pharmacy")!;
                table["speedLevelValues"] = new JsonArray();
                break;
            case "room left out":
                // The list holds references by object id. Removing one leaves the pharmacy object
                // in the scene, which is what makes it a room left out.
                var rooms = Fields(Component(scene, "managers", "HospitalManager"))["hospitalRooms"]!.AsArray();
                rooms.Remove(rooms.First(r => (string?)r!["ref"] == "pharmacy"));
                break;
        }
    }

    /// <summary>
    /// The ground for all the edits below: if the plain fixture had a problem of its own, the tests
    /// expecting exactly one would fail for the wrong reason.
    /// </summary>
    [Fact]
    public void The_test_hospital_meets_the_requirements()
    {
        var check = SceneRequirements.CheckText(Fixture().ToJsonString(), File);
        Assert.True(check.IsValid, string.Join("\n", check.Problems));
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_missing_requirement_is_one_problem_at_its_place(string what, string problem)
    {
        var scene = Fixture();
        Break(scene, what);
        var check = SceneRequirements.CheckText(scene.ToJsonString(), File);
        // Compares the whole list, so a second problem following from the same edit fails the test
        // as well.
        Assert.Equal([problem], check.Problems.Select(p => p.ToString()));
    }

    /// <summary>
    /// Two edits break level rules and two are mistakes in the file itself, a word where a number
    /// belongs and an unknown component type. The check must not stop at the first kind: the file's
    /// mistakes come first, then the level's.
    /// </summary>
    [Fact]
    public void Mistakes_of_the_file_and_of_the_level_are_all_reported_and_nothing_is_started()
    {
        var scene = Fixture();
        Break(scene, "no GameManager");
        Break(scene, "no cash desk");
        Fields(Component(scene, "exam", "HospitalRoom"))["buyPrice"] = "cheap";
        // Replaces all components of the object, so the unknown type is the only thing left on it.
        Object(scene, "patients")["components"] = new JsonArray(new JsonObject { ["type"] = "Ghost" });

        var problems = SceneRequirements.CheckText(scene.ToJsonString(), File).Problems.Select(p => p.ToString()).ToList();
        Assert.Equal(4, problems.Count);
        Assert.Equal("h.json:1:patients:Ghost: unknown component type 'Ghost'", problems[0]);
        Assert.StartsWith("h.json:1:exam:HospitalRoom.buyPrice: expected a number", problems[1]);
        Assert.Equal("h.json:1: the scene has no GameManager: a level needs exactly one", problems[2]);
        Assert.StartsWith("h.json:1:managers:HospitalManager.hospitalRooms: no cash desk", problems[3]);

        // Loading refuses the same scene before any creation step: no manager registers.
        using var log = new LogCapture();
        using var folder = new Services.TempFolder();
        var path = Path.Combine(folder.Path, File);
        System.IO.File.WriteAllText(path, scene.ToJsonString());
        // Load must fail with the same four problems that the text check found, and the capture
        // opened beforehand must stay empty.
        var error = Assert.Throws<SceneLoadException>(() => SceneRequirements.Catalog(path).Load(0, new GameClock()));
        Assert.Equal(4, error.Problems.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_view_of_engine_parts_localisers_and_widgets_is_no_level_and_needs_no_managers()
    {
        var view = """
            {"format": 1, "objects": [
              {"id": "cam", "components": [{"type": "Camera"}]},
              {"id": "label", "components": [{"type": "Text"}, {"type": "LanguageSetterText", "fields": {"key": "no_such_text"}}]},
              {"id": "button", "components": [{"type": "ActiveSetter"}]}
            ]}
            """;
        // None of these components is part of a hospital, so the rule of exactly one of each
        // manager does not apply and the view passes without any.
        var check = SceneRequirements.CheckText(view, File);
        Assert.True(check.IsValid, string.Join("\n", check.Problems));

        // One part of the hospital makes it a level, which then needs all that a level needs.
        var level = view.Replace("{\"type\": \"Camera\"}", "{\"type\": \"Camera\"}, {\"type\": \"CameraManager\"}", StringComparison.Ordinal);
        // Looks for one problem among several, because this scene lacks the other managers too.
        Assert.Contains("h.json:1: the scene has no GameManager: a level needs exactly one", SceneRequirements.CheckText(level, File).Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void The_shipped_scene_meets_the_requirements_when_it_is_there()
    {
        var shipped = Path.Combine(Resources.Root, "scenes", "hospital.scene.json");
        if (!System.IO.File.Exists(shipped)) return; // the shipped hospital is not in this build yet
        // The real path serves as the file name, so a failure message points to the shipped file.
        var check = SceneRequirements.CheckText(System.IO.File.ReadAllText(shipped), shipped);
        Assert.True(check.IsValid, string.Join("\n", check.Problems));
    }
}
