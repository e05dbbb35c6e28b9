/*
 * Checks SceneRequirements.CheckText against a small hospital scene that is edited as a JSON tree
 * and written back to text. Fixture parses a fresh tree, Break makes the edit that a case name
 * stands for, and Breaks pairs that name with the problems expected, in order and word for word.
 * The small finders at the top lead to the rooms, tables and itineraries that the edits change in
 * place. Further tests cover the unedited scene, line numbers in indented text and strings carried
 * by the scene itself.
 */
using System.Text.Json.Nodes;
using Ward.Game.Core;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Core.Checks;

/// <summary>
/// The game's rules for a level scene, one broken fixture each: the test hospital passes them all, and
/// each edit below breaks one rule and gives exactly these problems (the scene is written on one line,
/// so every problem is on line 1; another test reads the lines of an indented scene).
/// </summary>
[Collection("Static state")]
public sealed class SceneRulesTests
{
    /// <summary>
    /// Only a label: the check gets the scene as text and puts this name at the front of each
    /// problem.
    /// </summary>
    private const string File = "h.json";

    /// <summary>
    /// Parses the file anew on each call, so one case's edits can't reach the next.
    /// </summary>
    private static JsonObject Fixture() =>
        JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures/hospital.scene.json")))!.AsObject();

    private static JsonArray Objects(JsonObject scene) => scene["objects"]!.AsArray();

    /// <summary>
    /// First throws when no object has the id, so an edit aimed at a renamed fixture object fails
    /// at once instead of changing nothing.
    /// </summary>
    private static JsonObject Object(JsonObject scene, string id) => Objects(scene).Select(o => o!.AsObject()).First(o => (string?)o["id"] == id);

    /// <summary>
    /// A component without fields gets an empty object that is attached to the scene, so what a
    /// caller writes into the result becomes part of the checked text.
    /// </summary>
    private static JsonObject Fields(JsonObject scene, string id, string type) =>
        (Object(scene, id)["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type)["fields"] ??= new JsonObject()).AsObject();

    private static JsonObject Room(JsonObject scene, string id) => Fields(scene, id, "HospitalRoom");

    /// <summary>
    /// Finds the table by its room type rather than its index, while the expected problems name the
    /// index, such as upgradeProperties[0] for MedicalExamination.
    /// </summary>
    private static JsonObject Table(JsonObject scene, string roomType) =>
        Fields(scene, "managers", "UpgradeManager")["upgradeProperties"]!.AsArray().Select(t => t!.AsObject()).First(t => (string?)t["roomType"] == roomType);

    /// <summary>
    /// The level counts from zero, as in the problem text: level 0 and patient 0 give
    /// levelItems[0].patients[0].
    /// </summary>
    private static JsonArray Itineraries(JsonObject scene, int level) => Fields(scene, "managers", "LevelManager")["levelItems"]![level]!["patients"]!.AsArray();

    /// <summary>
    /// Takes out only the objects named. Children and references to them stay, so a caller must
    /// name a holder together with its zone.
    /// </summary>
    private static void Remove(JsonObject scene, params string[] ids)
    {
        foreach (var id in ids) Objects(scene).Remove(Object(scene, id));
    }

    /// <summary>
    /// The object's id is fixed, so add one text per scene; the expected problems and the line test
    /// find it as 'label'.
    /// </summary>
    private static void AddText(JsonObject scene, string key) =>
        Objects(scene).Add(new JsonObject { ["id"] = "label", ["components"] = new JsonArray(new JsonObject { ["type"] = "LanguageSetterText", ["fields"] = new JsonObject { ["key"] = key } }) });

    // The tutorial on, with every step and no arrows; a case then breaks one thing of it.
    private static JsonArray Tutorial(JsonObject scene)
    {
        // The edits go into the fixture's own manager, and the array returned is the one attached
        // to the scene, so a caller can break a step by its index.
        var tutorial = Fields(scene, "managers", "TutorialManager");
        tutorial["enableTutorial"] = true;
        var steps = new JsonArray(TutorialSteps.All.Select(s => (JsonNode)new JsonObject { ["tutorialName"] = s }).ToArray());
        tutorial["tutorialProperties"] = steps;
        return steps;
    }

    /// <summary>
    /// Each row holds a case name for Break and the full list of problems it must give. An empty
    /// list means that the edit is allowed and marks the limit of a rule. The rows with two
    /// problems show where one edit breaks two rules or shows up at two places.
    /// </summary>
    public static TheoryData<string, string[]> Breaks => new()
    {
        { "empty entrance queue", ["h.json:1:exam:HospitalRoom.patientEntrancePoints: the entrance queue has no places: patients wait on these to be called in"] },
        { "empty pay queue", ["h.json:1:desk:HospitalRoom.patientExitPoints: the pay queue has no places: patients wait on these to pay"] },
        { "cash desk without desk places", ["h.json:1:desk:HospitalRoom.patientEntrancePoints: the cash desk has no desk places: patients queue at the desk on these"] },
        { "empty exit queue", ["h.json:1:exam:HospitalRoom.patientExitPoints: the exit queue has no places: treated patients wait on these to be fetched"] },
        { "drop zone under no room", [
            "h.json:1:exam-drop: a drop zone (tag PatientDropArea) belongs two levels below its room (room → holder → zone); this one's grandparent is no room",
            "h.json:1:exam:HospitalRoom: no drop zone: the player leaves patients in a trigger tagged PatientDropArea two levels below the room (room → holder → zone)"] },
        { "purchase display elsewhere", ["h.json:1:radiology:HospitalRoom.buyUI: the purchase display is 'radiology-buy', but the zone shows 'radiology-zone-buy' (the first child of its holder)"] },
        { "no queue markers", ["h.json:1:exam:HospitalRoom.waitingLines: no queue markers: a room needs at least one line, whose child k shows the queue for capacity k + 1"] },
        { "no drop zone", ["h.json:1:exam:HospitalRoom: no drop zone: the player leaves patients in a trigger tagged PatientDropArea two levels below the room (room → holder → zone)"] },
        { "drop zone a level too high", [
            "h.json:1:exam-drop: this drop zone is a child of room 'exam': the game looks two levels below the room (room → holder → zone); put it under a holder",
            "h.json:1:exam:HospitalRoom: no drop zone: the player leaves patients in a trigger tagged PatientDropArea two levels below the room (room → holder → zone)"] },
        { "drop zone without a trigger", ["h.json:1:exam-drop: a drop zone needs a trigger collider: the player drops patients while standing in it"] },
        { "purchase zone outside a room", ["h.json:1:stray-zone: a purchase zone (tag UpgradeArea) is a child of its room; this one's parent is no room"] },
        { "purchase zone without displays", ["h.json:1:exam-zone: the zone's displays are found by their place: its first child holds the purchase display, then the upgrade display"] },
        { "purchase zone with no children", ["h.json:1:exam-zone: the zone's displays are found by their place: its first child holds the purchase display, then the upgrade display"] },
        { "purchase zone without displays at a room that has one", ["h.json:1:radiology-zone: the zone's displays are found by their place: its first child holds the purchase display, then the upgrade display"] },
        { "capacity table without levels", ["h.json:1:managers:UpgradeManager.upgradeProperties: the upgrade table of Pharmacy needs at least one speed and one capacity level"] },
        { "fewer entrance places than exit places", ["h.json:1:managers:UpgradeManager.upgradeProperties[0].capacityLevelValues: capacity 3 of MedicalExamination is more than the 2 queue places of 'exam'"] },
        // The desk's own rule says it; the pay queue, one longer, has room for the greatest capacity.
        { "desk places short of a long pay queue", ["h.json:1:desk:HospitalRoom.patientEntrancePoints: the cash desk has 3 desk places; its greatest capacity is 4, so it needs 5"] },
        { "text without a key", [] },
        { "scene text missing in a language that has others", [
            "h.json:1:strings.tr: the scene's key 'wing_sign' has no text in tr: every language of the game needs one",
            "h.json:1:strings.en: the scene's key 'wing_door' has no text in en: every language of the game needs one"] },
        { "capacity above the queue places", ["h.json:1:managers:UpgradeManager.upgradeProperties[0].capacityLevelValues: capacity 4 of MedicalExamination is more than the 3 queue places of 'exam'"] },
        { "desk places for the greatest capacity", ["h.json:1:desk:HospitalRoom.patientEntrancePoints: the cash desk has 4 desk places; its greatest capacity is 4, so it needs 5"] },
        { "two rooms share an id", ["h.json:1:pharmacy:HospitalRoom.id: room id 3 is also the id of 'radiology': the game keeps each room's purchase under its id"] },
        { "unlock record disagrees", ["h.json:1:managers:GameManager.gameData.roomDataProperties[2].isUnlocked: the game data has room 3 open, but 'radiology' is locked: write the same in both"] },
        { "room type written wrongly", ["h.json:1:radiology:HospitalRoom.roomType: expected one of MedicalExamination, Radiology, OperatingRoom, Pharmacy, CashDesk (or its number), got \"Xray\""] },
        { "itinerary not ending at the desk", ["h.json:1:managers:LevelManager.levelItems[0].patients[0].roomsToGo: an itinerary ends at the cash desk, or the patient never pays: this one ends at MedicalExamination"] },
        { "itinerary to a room type the scene lacks", ["h.json:1:managers:LevelManager.levelItems[0].patients[0].roomsToGo: no room of type OperatingRoom in the scene: a patient sent there waits for ever"] },
        { "level no price reaches", ["h.json:1:managers:UpgradeManager.upgradeProperties[1].speedUpgradePrices: speed level 2 of Radiology can never be bought: each step up needs a price, and 2 levels have 1 steps but 0 prices"] },
        { "one price for two steps", ["h.json:1:managers:UpgradeManager.upgradeProperties[1].speedUpgradePrices: speed level 3 of Radiology can never be bought: each step up needs a price, and 3 levels have 2 steps but 1 price"] },
        { "game data at the top of the table", [] },
        { "game data above the table", ["h.json:1:managers:GameManager.gameData.upgradeDataProperties[0].capacityLevel: the game data starts MedicalExamination at capacity level 3, but its upgrade table has 2 levels"] },
        { "tutorial step missing", ["h.json:1:managers:TutorialManager.tutorialProperties: the tutorial has no step 'show_cashdesk': the first play would stop there"] },
        { "tutorial step misnamed", [
            "h.json:1:managers:TutorialManager.tutorialProperties: the tutorial has no step 'lets_start': the first play would stop there",
            "h.json:1:managers:TutorialManager.tutorialProperties[5].tutorialName: 'lets_go' is no tutorial step: the steps are take_patient, goto_med_exam, take_patient_from_med_exam, show_cashdesk, drop_the_patient_cash_desk, lets_start"] },
        { "tutorial arrow without target", ["h.json:1:managers:TutorialManager.tutorialProperties[1].arrowTarget: step 'goto_med_exam' shows the arrow but gives it no target"] },
        { "tutorial room missing", [
            "h.json:1:managers:GameManager.gameData.roomDataProperties: no entry for room 7 (on exam): every room needs one",
            "h.json:1:managers:TutorialManager: the tutorial treats its patient in examination room 2: no room has id 2 and roomType MedicalExamination"] },
        { "text key no language has", ["h.json:1:label:LanguageSetterText.key: no language has the key 'no_such_text': the text would show !!!no_such_text!!!; add it to the language files or the scene's strings"] },
        { "scene text in one language only", [
            "h.json:1:label:LanguageSetterText.key: the key 'wing_sign' has no text in tr: add it to Lang_tr.xml or the scene's strings.tr",
            "h.json:1:strings: the scene's key 'wing_sign' has no text in tr: every language of the game needs one"] },
        { "scene text of an unknown language", [
            "h.json:1:strings.de: the game has no language 'de' (it has en, tr)"] },
    };

    /// <summary>
    /// Edits the scene in place by the case name. The names must match those in Breaks letter for
    /// letter: the switch has no default, so an unknown name leaves the scene as it was.
    /// </summary>
    private static void Break(JsonObject scene, string what)
    {
        switch (what)
        {
            // One problem is expected although the capacities now also exceed the places: an empty
            // queue is reported as empty, not as too short.
            case "empty entrance queue": Room(scene, "exam")["patientEntrancePoints"] = new JsonArray(); break;
            // At the cash desk the two lists mean something else than in a treatment room: the
            // exit points are the pay queue and the entrance points are the places at the desk.
            case "empty pay queue": Room(scene, "desk")["patientExitPoints"] = new JsonArray(); break;
            case "cash desk without desk places": Room(scene, "desk")["patientEntrancePoints"] = new JsonArray(); break;
            case "empty exit queue": Room(scene, "exam")["patientExitPoints"] = new JsonArray(); break;
            // Moving the holder makes the floor the zone's grandparent. The zone then has no room
            // and the exam room has no zone, hence two problems.
            case "drop zone under no room": Object(scene, "exam-drop-holder")["parent"] = "floor"; break;
            case "purchase display elsewhere":
                // A zone with both displays, but the room shows its purchase on another object.
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone", ["parent"] = "radiology", ["tag"] = "UpgradeArea" });
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone-holder", ["parent"] = "radiology-zone" });
                // Added before the upgrade display, because the holder's first child is taken as
                // the purchase display. The zone thus shows 'radiology-zone-buy' while the room's
                // buyUI names 'radiology-buy'.
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone-buy", ["parent"] = "radiology-zone-holder" });
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone-upgrade", ["parent"] = "radiology-zone-holder" });
                break;
            case "no queue markers": Room(scene, "exam")["waitingLines"] = new JsonArray(); break;
            // With the zone gone as well as its holder, only the room is left to complain; a
            // misplaced zone would add a problem of its own.
            case "no drop zone": Remove(scene, "exam-drop", "exam-drop-holder"); break;
            // The zone skips its holder and sits one level below the room instead of two. It gets
            // advice on where to go, and the room still counts as having no zone.
            case "drop zone a level too high": Object(scene, "exam-drop")["parent"] = "exam"; break;
            // The zone is still in its right place, so the room keeps its drop zone and only the
            // collider is reported.
            case "drop zone without a trigger": Fields(scene, "exam-drop", "BoxCollider")["isTrigger"] = false; break;
            case "purchase zone outside a room":
                // This zone has no displays either, but only the wrong parent is reported.
                Objects(scene).Add(new JsonObject { ["id"] = "stray-zone", ["parent"] = "floor", ["tag"] = "UpgradeArea" });
                break;
            case "purchase zone without displays":
                Objects(scene).Add(new JsonObject { ["id"] = "exam-zone", ["parent"] = "exam", ["tag"] = "UpgradeArea", ["position"] = new JsonArray(0, 0, 300) });
                // The holder exists but is empty, so the first child is found and the two displays
                // below it are not.
                Objects(scene).Add(new JsonObject { ["id"] = "exam-zone-holder", ["parent"] = "exam-zone" });
                break;
            case "purchase zone with no children":
                // Here even the holder is missing. The same problem is expected as for an empty
                // holder, so the check must cope with a zone that has no first child.
                Objects(scene).Add(new JsonObject { ["id"] = "exam-zone", ["parent"] = "exam", ["tag"] = "UpgradeArea", ["position"] = new JsonArray(0, 0, 300) });
                break;
            case "purchase zone without displays at a room that has one":
                // Radiology already has a purchase display. The empty holder must give the missing
                // displays only, not a second problem about a display that differs.
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone", ["parent"] = "radiology", ["tag"] = "UpgradeArea" });
                Objects(scene).Add(new JsonObject { ["id"] = "radiology-zone-holder", ["parent"] = "radiology-zone" });
                break;
            // Only the capacity list is emptied; the speed levels stay, so one empty list is
            // enough to break the rule.
            case "capacity table without levels": Table(scene, "Pharmacy")["capacityLevelValues"] = new JsonArray(); break;
            case "fewer entrance places than exit places":
                // Takes the last of three entrance places. Capacity 3 then exceeds the 2 places
                // left, though the exit queue keeps its length: the entrance list alone must be
                // long enough.
                Room(scene, "exam")["patientEntrancePoints"]!.AsArray().RemoveAt(2);
                break;
            case "desk places short of a long pay queue":
                // The greatest capacity becomes 4, so the desk needs 4 + 1 = 5 places. The pay
                // queue gets one more place to satisfy its own rule, and the desk loses its
                // fourth, leaving 3.
                Table(scene, "CashDesk")["capacityLevelValues"] = new JsonArray(3, 4);
                // The new place must exist as an object before the pay queue can refer to it.
                Objects(scene).Add(new JsonObject { ["id"] = "desk-pay-4", ["parent"] = "desk" });
                Room(scene, "desk")["patientExitPoints"]!.AsArray().Add(new JsonObject { ["ref"] = "desk-pay-4" });
                Room(scene, "desk")["patientEntrancePoints"]!.AsArray().RemoveAt(3);
                break;
            // A text without a key is allowed: its list of problems is empty.
            case "text without a key": AddText(scene, ""); break;
            case "scene text missing in a language that has others":
                // Each language has a key that the other lacks, so both directions are reported.
                // No text uses either key, so the problems stay on the strings and none lands on
                // an object.
                scene["strings"] = new JsonObject { ["en"] = new JsonObject { ["wing_sign"] = "East wing" }, ["tr"] = new JsonObject { ["wing_door"] = "Kapı" } };
                break;
            // The exam room has 3 queue places: capacity 2 fits and 4 doesn't, and only the one
            // that doesn't is reported.
            case "capacity above the queue places": Table(scene, "MedicalExamination")["capacityLevelValues"] = new JsonArray(2, 4); break;
            // The 4 desk places are left alone. With a greatest capacity of 4 the desk needs 5,
            // one more than it has.
            case "desk places for the greatest capacity": Table(scene, "CashDesk")["capacityLevelValues"] = new JsonArray(3, 4); break;
            // Radiology already has id 3. The problem is placed on the pharmacy and names the
            // other room.
            case "two rooms share an id": Room(scene, "pharmacy")["id"] = 3; break;
            // Entry 2 is the record of room 3. Only the game data is changed, so it says open
            // while the room itself still says locked.
            case "unlock record disagrees": Fields(scene, "managers", "GameManager")["gameData"]!["roomDataProperties"]![2]!["isUnlocked"] = true; break;
            case "room type written wrongly": Room(scene, "radiology")["roomType"] = "Xray"; break;
            // The last room of an itinerary must be the cash desk; here the only room is also the
            // last.
            case "itinerary not ending at the desk": Itineraries(scene, 0)[0]!["roomsToGo"] = new JsonArray("MedicalExamination"); break;
            // OperatingRoom is a valid type, but no room in the scene has it. The list still ends
            // at the cash desk, so the rule on endings stays quiet.
            case "itinerary to a room type the scene lacks": Itineraries(scene, 0)[0]!["roomsToGo"] = new JsonArray("OperatingRoom", "CashDesk"); break;
            // Radiology has 2 speed levels, which is 1 step up. With no price for it, level 2 is
            // the first out of reach.
            case "level no price reaches": Table(scene, "Radiology")["speedUpgradePrices"] = new JsonArray(); break;
            case "one price for two steps":
                // Three levels make 2 steps. The single price of 50 pays for level 2, so level 3
                // is the one reported.
                Table(scene, "Radiology")["speedLevelValues"] = new JsonArray(20, 15, 10);
                Table(scene, "Radiology")["speedUpgradePrices"] = new JsonArray(50);
                break;
            // Levels count from 1: with 2 capacity levels in the table, a start at level 2 is the
            // highest allowed and gives no problem.
            case "game data at the top of the table": Fields(scene, "managers", "GameManager")["gameData"]!["upgradeDataProperties"]![0]!["capacityLevel"] = 2; break;
            // One above the table's 2 levels, the first value that the rule refuses.
            case "game data above the table": Fields(scene, "managers", "GameManager")["gameData"]!["upgradeDataProperties"]![0]!["capacityLevel"] = 3; break;
            case "tutorial step missing":
                var steps = Tutorial(scene);
                // Index 3 of the full list is 'show_cashdesk', the step that the expected problem
                // names.
                steps.RemoveAt(3);
                break;
            // Renaming the last step breaks two rules: 'lets_start' is now missing, and 'lets_go'
            // is no known step.
            case "tutorial step misnamed": Tutorial(scene)[5]!["tutorialName"] = "lets_go"; break;
            // Index 1 is 'goto_med_exam'. The steps are built without a target, so turning on the
            // arrow is enough.
            case "tutorial arrow without target": Tutorial(scene)[1]!["showArrow"] = true; break;
            case "tutorial room missing":
                // The tutorial must be on, as it asks for an examination room with id 2. Changing
                // that id to 7 also leaves the room without an entry in the game data, which gives
                // the first of the two problems.
                Tutorial(scene);
                Room(scene, "exam")["id"] = 7;
                break;
            // Neither the language files nor the scene have the key, so one problem covers all
            // languages instead of one for each.
            case "text key no language has": AddText(scene, "no_such_text"); break;
            case "scene text in one language only":
                // The key has an English text only, and a text uses it. The gap is therefore
                // reported twice, at the text and at the strings.
                scene["strings"] = new JsonObject { ["en"] = new JsonObject { ["wing_sign"] = "Riverside" } };
                AddText(scene, "wing_sign");
                break;
            case "scene text of an unknown language":
                // The unknown language is the only problem: its key isn't also demanded in the
                // languages that the game has.
                scene["strings"] = new JsonObject { ["de"] = new JsonObject { ["ok"] = "OK" } };
                break;
        }
    }

    /// <summary>
    /// The base for all the cases: a problem in the fixture itself would turn up in their lists
    /// too. On failure the message shows the problems found.
    /// </summary>
    [Fact]
    public void The_test_hospital_passes_every_rule()
    {
        var check = SceneRequirements.CheckText(Fixture().ToJsonString(), File);
        Assert.True(check.IsValid, string.Join("\n", check.Problems));
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_rule_gives_its_problems_at_their_places(string what, string[] expected)
    {
        var scene = Fixture();
        Break(scene, what);
        // ToString gives file, line, object, component with field, and message, as in
        // 'h.json:1:exam:HospitalRoom.patientExitPoints: ...'. Comparing whole lists also catches
        // extra problems and a changed order.
        var problems = SceneRequirements.CheckText(scene.ToJsonString(), File).Problems.Select(p => p.ToString()).ToList();
        Assert.Equal(expected, problems);
    }

    /// <summary>
    /// Breaks two unrelated rules in one scene and expects three problems, each at a line of its
    /// own: a table value, the scene's strings and a text's key.
    /// </summary>
    [Fact]
    public void A_rule_names_the_line_of_the_value_it_is_about()
    {
        var scene = Fixture();
        Break(scene, "capacity above the queue places");
        Break(scene, "scene text in one language only");
        var text = scene.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        var lines = text.Split('\n');
        // Gives the first line that contains the text, counted from 1 as the problems count. A
        // text that isn't found gives 0, because FindIndex returns -1.
        int LineOf(string needle, int after = 0) => Array.FindIndex(lines, after, l => l.Contains(needle, StringComparison.Ordinal)) + 1;

        var problems = SceneRequirements.CheckText(text, File).Problems;
        var capacity = problems.Single(p => p.Message.StartsWith("capacity 4", StringComparison.Ordinal));
        // The first match is the right one because the table of MedicalExamination comes first, at
        // upgradeProperties[0].
        Assert.Equal(LineOf("\"capacityLevelValues\""), capacity.Line);
        // Picks the scene-wide problem by its field; the other problem about 'wing_sign' belongs
        // to the label and is found by its object below.
        var strings = problems.Single(p => p.Field == "strings");
        Assert.Equal(LineOf("\"strings\""), strings.Line);
        var key = problems.Single(p => p.ObjectId == "label");
        // The needle has a space after the colon, as the indented writer puts it, and includes the
        // value to tell this key from others.
        Assert.Equal(LineOf("\"key\": \"wing_sign\""), key.Line);
    }

    [Fact]
    public void The_scene_strings_show_in_its_texts_beside_the_language_files()
    {
        var scene = Fixture();
        scene["strings"] = new JsonObject
        {
            ["en"] = new JsonObject { ["wing_sign"] = "East wing" },
            ["tr"] = new JsonObject { ["wing_sign"] = "Doğu kanadı" },
        };
        // The same key has a text in both languages, so the rule that every language needs one is
        // met.
        Assert.True(SceneRequirements.CheckText(scene.ToJsonString(), File).IsValid);
    }
}
