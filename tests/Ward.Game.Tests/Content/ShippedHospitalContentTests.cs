/*
 * Checks the shipped hospital scene, the level list and the content beside them, so that an edit
 * to the data fails here with a message naming the room, level or step. Two tests run the content
 * checkers on file paths. The others load a headless ShippedHospital, usually through Started, and
 * read the running managers through their static Instance properties. Because that state is
 * shared, the class belongs to a test collection, whose tests run one after another, and each
 * fixture is held in a using so it is gone before the next loads. The private helpers at the end
 * find zones in the hierarchy and measure order and floor distances.
 */
using System.Numerics;
using System.Xml.Linq;
using Ward.Engine.Animation;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Services;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Content;

/// <summary>
/// What a level designer could break in the shipped hospital: the records every room needs, enough queue
/// places for the greatest capacity, points off the walkable floor, itineraries, camera records, tutorial
/// steps and text keys. Each test loads the scene as a later play and lets it start.
/// </summary>
[Collection("Static state")]
public sealed class ShippedHospitalContentTests
{
    /// <summary>
    /// The caller owns the result and has to dispose it, because the managers it starts are reached
    /// through static Instance properties that the next test reads too.
    /// </summary>
    private static ShippedHospital Started()
    {
        // With firstPlay false the fixture stores the tutorial's finished mark before it loads the
        // scene, so components already find it when they start.
        var h = new ShippedHospital(firstPlay: false);
        // Two frames of 0.02 s let the components start, so tests see values the managers have
        // applied and not only what the scene file says.
        h.Driver.Step(2);
        return h;
    }

    /// <summary>
    /// Reads the static UpgradeManager, so a fixture must be loaded first. A missing table shows up
    /// as a null reference in the calling test.
    /// </summary>
    private static UpgradeProperties Table(RoomTypes type) => UpgradeManager.Instance!.Find(UpgradeTypes.Room, type)!;

    [Fact]
    public void The_scene_and_the_content_beside_it_have_no_problems()
    {
        // What `ward validate content/scenes/hospital.scene.json` checks.
        ComponentTypes.Register(typeof(HospitalRoom).Assembly);
        // Problems are turned into strings before the assertion, so a failure prints their text.
        Assert.Empty(GameContent.Check(ShippedHospital.ScenePath).Select(p => p.ToString()));
    }

    [Fact]
    public void The_shipped_levels_name_both_hospitals_and_every_one_passes_the_checks_with_a_table_entry_per_level()
    {
        // Checks the level list itself before it is read below, so a broken list is reported as
        // its problems first.
        Assert.Empty(LevelCatalogue.Check(LevelCatalogue.ShippedPath).Select(p => p.ToString()));
        var levels = LevelCatalogue.Read(LevelCatalogue.ShippedPath);
        // Distinct keeps the order of first appearance, so this fixes which scene names occur and
        // that the hospital comes first, while either may be used by several levels.
        Assert.Equal(["hospital", "clinic"], levels.ScenePaths.Select(LevelCatalogue.NameOf).Distinct());
        // Level numbers passed to SceneFor count from 1 here: level 1 is the hospital and level 2
        // the clinic.
        Assert.Equal("hospital", LevelCatalogue.NameOf(levels.SceneFor(1)));
        Assert.Equal("clinic", LevelCatalogue.NameOf(levels.SceneFor(2)));
    }

    [Fact]
    public void The_second_examination_room_is_the_first_one_mirrored_and_its_door_swings_the_mirrored_way()
    {
        // Built directly and not through Started, so the test has stepped no frame when the
        // positions of the parts are compared.
        using var h = new ShippedHospital(firstPlay: false);
        static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);
        // Mirroring and nested transforms leave small float errors, so both sides are rounded to
        // three decimals before they are tested for equality.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

        // Both copies stand unturned either side of the hall's middle (x = 0): every part is the other's mirror
        // image there. Interface panels face the camera whichever side they are on, and are left out.
        var parts = h.World.Objects.Where(o => o.SceneId?.StartsWith("room.exam.", StringComparison.Ordinal) == true && o.GetComponentInParent<UIRect>() is null).ToList();
        // Guards the loop below: if the id prefix changed, the list would be empty and the loop
        // would pass without comparing anything.
        Assert.True(parts.Count > 80, $"{parts.Count} parts");
        foreach (var part in parts)
        {
            // The twin's id keeps the same ending after another prefix, so "room.exam.x" is looked
            // up as "room.exam2.x". Object throws with the name if there is none, which also
            // catches a part missing from the second room.
            var twin = h.Object("room.exam2." + part.SceneId!["room.exam.".Length..]);
            Assert.True(Round(Mirrored(part.Transform.Position)) == Round(twin.Transform.Position), $"{part.SceneId} at {part.Transform.Position}, its twin at {twin.Transform.Position}");
        }

        var first = h.Room(2);
        var second = h.Room(3);
        second.isUnlocked = true;
        // Gives the world position of a point on the door's mesh, taken at the renderer's offset
        // from the door's own origin. A door turning about that origin would leave its Position
        // unchanged, so the origin alone could not show the swing.
        var leaf = (HospitalRoom r) => r.door.TransformPoint(r.door.SceneObject.GetComponent<MeshRenderer>()!.offset);
        var closed = leaf(first);
        first.OpenDoor();
        second.OpenDoor();
        // 25 frames of 0.02 s give the doors half a second to swing.
        h.Driver.Step(25);
        // Needed before the mirror check: two doors that both stayed shut would be mirror images
        // as well.
        Assert.True(Vector3.Distance(closed, leaf(first)) > 0.5f, "the first door opened");
        Assert.Equal(Round(Mirrored(leaf(first))), Round(leaf(second)));
    }

    [Fact]
    public void Every_room_has_its_records_and_enough_places_for_its_greatest_capacity()
    {
        using var h = Started();
        var data = h.Game.gameData;
        var rooms = h.Hospital.hospitalRooms;
        // Ids must be unique because unlock records are found by id and the fixture's Room uses
        // Single, which throws on a duplicate.
        Assert.Equal(rooms.Count, rooms.Select(r => r.id).Distinct().Count());
        // Compares the manager's list with the components in the scene, inactive ones included, so
        // a room placed in the scene but left out of the list makes the counts differ.
        Assert.Equal(rooms.Count, h.World.FindAll<HospitalRoom>(includeInactive: true).Count);

        foreach (var room in rooms)
        {
            // Prefix for the failure messages, since one loop checks all rooms and the assertion
            // alone would not tell which one failed.
            var what = $"room {room.id} ({room.roomType})";
            var unlock = data.FindUnlock(room.id);
            Assert.True(unlock is not null, $"{what}: unlock record");
            Assert.True(unlock!.isUnlocked == room.isUnlocked, $"{what}: the unlock record says what the scene says");
            Assert.True(data.FindUpgrade(UpgradeTypes.Room, room.roomType) is not null, $"{what}: upgrade record");

            var table = Table(room.roomType);
            // Places are counted against the highest capacity in the upgrade table, not the
            // current one, so a fully upgraded room still has a point for each patient. The cash
            // desk needs one entrance place more: with a greatest capacity of 4 it needs 5
            // entrance and 4 exit places.
            var greatest = table.capacityLevelValues.Max();
            var slots = room.roomType == RoomTypes.CashDesk ? greatest + 1 : greatest;
            Assert.True(room.patientEntrancePoints.Count >= slots, $"{what}: {room.patientEntrancePoints.Count} entrance places for {slots}");
            Assert.True(room.patientExitPoints.Count >= greatest, $"{what}: {room.patientExitPoints.Count} exit places for {greatest}");
            foreach (var line in room.waitingLines)
                Assert.True(line.ChildCount >= greatest, $"{what}: queue marker {line.SceneObject} shows up to {line.ChildCount}");

            Assert.NotNull(room.door);
            Assert.NotNull(room.patientRoomPoint);
            Assert.NotNull(room.doctorMovePoint);
            Assert.NotNull(room.doctorIdlePoint);
            if (room.roomType != RoomTypes.CashDesk)
            {
                // The link must run both ways: a doctor copied along with a room but still
                // pointing at the old one fails here.
                Assert.True(room.doctor is not null && ReferenceEquals(room.doctor.room, room), $"{what}: a doctor of its own");
                Assert.True(room.doctor!.animator.Exists(), $"{what}: the doctor's animator");
                Assert.True(room.treatOnTimeEnd, $"{what}: treatments end by the room's timer, so upgrades of its time count");
                Assert.True(room.SceneObject.GetComponent<Collider>() is { isTrigger: true }, $"{what}: a trigger volume that opens the door");
            }
            if (room.bed is not null) Assert.True(room.bed.ChildCount >= 1, $"{what}: the bed's far position");

            // A drop zone belongs to the room that is its grandparent, so the depth in the
            // hierarchy matters: a zone moved one level up or down is no longer counted for its
            // room.
            var drop = h.World.FindAll<Collider>(includeInactive: true).Where(c => c.CompareTag(PlayerController.PatientDropAreaTag)
                && ReferenceEquals(c.Transform.Parent?.Parent, room.Transform)).ToList();
            Assert.True(drop.Count == 1 && drop[0].isTrigger, $"{what}: one drop zone two levels below the room");

            // Only direct children are searched. SingleOrDefault gives null for no zone, reported
            // by the next line, and throws if the room has two.
            var zone = Children(room.Transform).SingleOrDefault(t => t.SceneObject.CompareTag(PlayerController.UpgradeAreaTag));
            Assert.True(zone is not null, $"{what}: a purchase/upgrade zone on the room");
            Assert.True(zone!.SceneObject.GetComponent<Collider>() is { isTrigger: true }, $"{what}: the zone is a trigger");
            Assert.Equal(new Vector3(1.3f), zone.LocalScale);
            // The order of children is part of the layout: the zone's first child is the holder,
            // whose child 0 is the purchase display and child 1 the upgrade display.
            // UpgradeDisplay follows the same path, so reordering them in the scene breaks both.
            var holder = zone.GetChild(0);
            Assert.True(holder.ChildCount >= 2, $"{what}: the holder carries the purchase and the upgrade display");
            Assert.Same(room.buyUI, holder.GetChild(0).SceneObject);
            if (!room.isUnlocked)
            {
                Assert.True(room.buyPrice > 0, $"{what}: a price");
                Assert.True(room.priceText is not null && room.buyProgress is not null, $"{what}: price label and progress fill");
                Assert.False(holder.GetChild(1).SceneObject.ActiveSelf, $"{what}: a locked room opens no upgrade panel");
            }

            Assert.Equal(4, room.needPanelBgs.Count);
            // Each room needs an entry for every room type, its own included, so a newly added
            // RoomTypes value requires a new entry in all rooms.
            foreach (var type in Enum.GetValues<RoomTypes>())
                Assert.True(room.roomAndPatients.Any(e => e.roomType == type && e.needImage is not null && e.countText is not null), $"{what}: need entry for {type}");
            Assert.NotNull(room.needPanel.Transform.Parent?.Parent);
        }

        // Id 2 is fixed here and in other tests of this class that call Room(2), so renumbering
        // the rooms means changing those as well.
        var exam = rooms.Single(r => r.id == 2);
        Assert.True(exam.roomType == RoomTypes.MedicalExamination && exam.isUnlocked, "the tutorial's examination room is open");
        Assert.Contains(rooms, r => r.roomType == RoomTypes.CashDesk);
        // At least one room type must exist twice, so the scene includes a choice between rooms of
        // the same type.
        Assert.Contains(rooms.GroupBy(r => r.roomType), g => g.Count() >= 2);
        foreach (var type in new[] { RoomTypes.Radiology, RoomTypes.OperatingRoom, RoomTypes.Pharmacy })
            Assert.Contains(rooms, r => r.roomType == type && !r.isUnlocked);
        // Some room where an upgrade panel opens.
        Assert.Contains(rooms, r => r.isUnlocked && UpgradeDisplay(r).ActiveSelf);
    }

    [Fact]
    public void Game_data_defaults_and_upgrade_tables_cover_every_room_type()
    {
        using var h = Started();
        var data = h.Game.gameData;
        foreach (var type in Enum.GetValues<RoomTypes>())
        {
            // Exactly one saved record per type: a duplicate fails just as a missing one does.
            Assert.Single(data.upgradeDataProperties, u => u.type == UpgradeTypes.Room && u.roomType == type);
            var table = Table(type);
            Assert.InRange(table.capacityLevelValues.Count, 3, 5);
            Assert.InRange(table.speedLevelValues.Count, 3, 5);
            // The first level is not bought, so n levels need at least n − 1 prices: 5 capacity
            // values need 4 prices. Extra prices are accepted.
            Assert.True(table.capacityUpgradePrices.Count >= table.capacityLevelValues.Count - 1, $"{type}: a price per capacity step");
            Assert.True(table.speedUpgradePrices.Count >= table.speedLevelValues.Count - 1, $"{type}: a price per time step");
            Assert.All(table.capacityLevelValues, v => Assert.True(v >= 1));
            Assert.All(table.speedLevelValues, v => Assert.True(v > 0));
            Assert.True(IsIncreasing(table.capacityLevelValues.Select(v => (float)v)), $"{type}: capacity grows");
            Assert.True(IsIncreasing(table.capacityUpgradePrices) && IsIncreasing(table.speedUpgradePrices), $"{type}: steps cost more and more");
            // Treatment rooms get faster; the cash desk's time is its payment factor, which grows.
            var times = type == RoomTypes.CashDesk ? table.speedLevelValues : table.speedLevelValues.Select(v => -v);
            // Treatment times are negated above so that one test for growth serves both cases: 4,
            // 3, 2 becomes −4, −3, −2, which increases. Two equal neighbouring steps fail, as the
            // player would pay for nothing.
            Assert.True(IsIncreasing(times), $"{type}: every time step is an improvement");
            foreach (var ui in new[] { table.capacityUiProperties, table.speedUiProperties })
                Assert.True(ui.button is not null && ui.priceText is not null && ui.fromText is not null && ui.toText is not null, $"{type}: a full panel line");
        }
        Assert.Equal(h.Hospital.hospitalRooms.Count, data.roomDataProperties.Count);
        // Until the tutorial is over every room treats in 1 s and the cash desk pays 80 a room: the first level keeps that.
        Assert.Equal(1f, Table(RoomTypes.CashDesk).speedLevelValues[0]);
    }

    [Fact]
    public void Every_place_lies_on_the_walkable_floor_and_can_be_reached()
    {
        using var h = Started();
        var nav = h.Navigation;
        var grid = nav.Grid!;
        var corners = new List<Vector3>();
        var spawn = h.Spawner.patientSpawnPoint.Position;
        var playerStart = h.Player.Transform.Position;

        // Three checks, because each can pass without the next: a point may be walkable but cut
        // off from the start, and a path may be reported complete while its last corner lies away
        // from the exact point. The corners list is shared between the calls and read right after
        // FindPath.
        void Reachable(Vector3 from, Vector3 point, string what)
        {
            Assert.True(grid.IsWalkable(point), $"{what} at {point} is off the walkable floor");
            Assert.True(nav.FindPath(from, point, corners) == NavPathStatus.Complete, $"{what} at {point} cannot be reached");
            Assert.True(Vector3.Distance(corners[^1], point) < 0.05f, $"{what} at {point} is reached only at {corners[^1]}");
        }

        foreach (var room in h.Hospital.hospitalRooms)
        {
            var name = $"room {room.id}";
            for (var i = 0; i < room.patientEntrancePoints.Count; i++) Reachable(spawn, room.patientEntrancePoints[i].Position, $"{name} entrance place {i}");
            for (var i = 0; i < room.patientExitPoints.Count; i++) Reachable(spawn, room.patientExitPoints[i].Position, $"{name} exit place {i}");
            // The cash desk is left out because the records test requires a doctor only for the
            // other room types, and the lines below read room.doctor without a null check.
            if (room.roomType == RoomTypes.CashDesk) continue;
            Reachable(spawn, room.patientRoomPoint.Position, $"{name} treatment spot");
            // Doctor's paths start where the doctor stands, not at the patients' spawn point, so
            // they test the way that the doctor really walks.
            var doctor = room.doctor!.Transform.Position;
            Reachable(doctor, room.doctorMovePoint.Position, $"{name} doctor's working spot");
            Reachable(doctor, room.doctorIdlePoint.Position, $"{name} doctor's resting spot");
        }
        foreach (var zone in h.World.FindAll<Collider>(includeInactive: true))
        {
            if (!zone.CompareTag(PlayerController.PatientDropAreaTag) && !zone.CompareTag(PlayerController.UpgradeAreaTag)) continue;
            Reachable(playerStart, zone.Transform.Position, $"zone {zone.SceneObject}");
        }
        // Money points may lie above the floor, so their height is set to 0 and only the spot on
        // the ground is tested.
        foreach (var point in h.Money.moneyDropPoints)
            Reachable(playerStart, point.Position with { Y = 0 }, $"money place {point.SceneObject}");
    }

    [Fact]
    public void Where_the_player_stops_to_pick_up_or_drop_no_upgrade_panel_opens()
    {
        using var h = Started();
        var zones = h.World.FindAll<Collider>(includeInactive: true).Where(c => c.CompareTag(PlayerController.UpgradeAreaTag)).ToList();
        // The player stops touching a waiting patient (their capsules overlap) or inside a drop zone.
        var reach = h.Player.GetComponent<CharacterController>()!.radius;
        foreach (var room in h.Hospital.hospitalRooms)
        {
            var stops = room.patientExitPoints.Select(p => p.Position).ToList();
            // Patients are picked up at a room's exit places, but at the cash desk the entrance
            // places are checked instead.
            if (room.roomType == RoomTypes.CashDesk) stops = room.patientEntrancePoints.Select(p => p.Position).ToList();
            foreach (var stop in stops)
                foreach (var zone in zones)
                {
                    // The gap is measured on the floor from the edge of the zone's box. It has to
                    // exceed twice the player's radius plus 0.35, so with a radius of 0.3 a gap of
                    // 0.95 fails and 1.0 passes.
                    var gap = Distance(zone.Bounds, stop);
                    Assert.True(gap > reach + 0.35f + reach, $"an upgrade zone {zone.SceneObject} is {gap:F2} from the waiting place {stop} of room {room.id}");
                }
        }
        // The margin is the player's diameter: a player touching the edge of a drop zone reaches
        // that far beyond it and must still not touch an upgrade zone.
        foreach (var drop in h.World.FindAll<Collider>(includeInactive: true).Where(c => c.CompareTag(PlayerController.PatientDropAreaTag)))
            foreach (var zone in zones)
                Assert.False(Overlaps(drop.Bounds, zone.Bounds, reach * 2), $"drop zone {drop.SceneObject} and upgrade zone {zone.SceneObject} overlap");
    }

    [Fact]
    public void Every_itinerary_ends_with_the_cash_desk_and_starts_at_an_open_room()
    {
        using var h = Started();
        var levels = LevelManager.Instance!.levelItems;
        Assert.True(levels.Length >= 5, $"{levels.Length} levels");
        // These are sets of types, not rooms. A type with one open and one locked room is in both,
        // so it may start an itinerary and also counts as something to buy.
        var openAtStart = h.Hospital.hospitalRooms.Where(r => r.isUnlocked).Select(r => r.roomType).ToHashSet();
        var lockedTypes = h.Hospital.hospitalRooms.Where(r => !r.isUnlocked).Select(r => r.roomType).ToHashSet();
        for (var l = 0; l < levels.Length; l++)
        {
            Assert.NotEmpty(levels[l].patients);
            Assert.True(levels[l].moneyToAdd > 0, $"level {l + 1}: a reward");
            foreach (var it in levels[l].patients)
            {
                var rooms = string.Join(", ", it.roomsToGo);
                // The Count test runs first, so the index from the end is never used on an empty
                // list. An itinerary of the cash desk alone is refused too.
                Assert.True(it.roomsToGo.Count >= 2 && it.roomsToGo[^1] == RoomTypes.CashDesk, $"level {l + 1}: [{rooms}] ends with the cash desk");
                // Checks all entries but the last, so the cash desk occurs exactly once: in a list
                // of three, the first two must be other rooms.
                Assert.DoesNotContain(RoomTypes.CashDesk, it.roomsToGo.Take(it.roomsToGo.Count - 1));
                // A patient whose first room is closed would wait at the desk for good: the first stay keeps its list.
                Assert.True(openAtStart.Contains(it.roomsToGo[0]), $"level {l + 1}: [{rooms}] starts at a room open from the start");
            }
            // Each level needs at least one itinerary through a type that is locked at the start,
            // which gives the player a reason to buy rooms.
            Assert.Contains(levels[l].patients, it => it.roomsToGo.Any(lockedTypes.Contains));
        }
        Assert.Equal([RoomTypes.MedicalExamination, RoomTypes.CashDesk], levels[0].patients[0].roomsToGo);
        // Every room that can be bought is worth buying on the first level.
        foreach (var type in lockedTypes)
            Assert.Contains(levels[0].patients, it => it.roomsToGo.Contains(type));
    }

    [Fact]
    public void Every_selectable_camera_mode_has_a_record_with_a_target()
    {
        using var h = Started();
        var cams = CameraManager.Instance!.camSettings;
        // A smoothSpeed of 0 fails as well as a missing target. None is left out because it stands
        // for no camera change, as the step check below shows.
        foreach (var mode in Enum.GetValues<CamTypes>().Where(m => m != CamTypes.None))
            Assert.True(cams.Any(c => c.camType == mode && c.target is not null && c.smoothSpeed > 0), $"camera mode {mode}");
        foreach (var step in h.Tutorial.tutorialProperties.Where(s => s.camTypeToChange != CamTypes.None))
            Assert.Contains(cams, c => c.camType == step.camTypeToChange);
    }

    [Fact]
    public void All_six_tutorial_steps_exist_with_texts_and_targets_the_arrow_can_see()
    {
        using var h = Started();
        var steps = h.Tutorial.tutorialProperties;
        Assert.True(h.Tutorial.enableTutorial);
        Assert.NotNull(h.Tutorial.descText);
        Assert.NotNull(h.Tutorial.descPanel);
        // The panel is hidden by its scale and not by being inactive, so the test looks at the Y
        // scale.
        Assert.True(h.Tutorial.descPanel!.Transform.LocalScale.Y <= 0, "the description panel starts hidden");
        foreach (var name in ShippedHospitalPlayTests.Steps)
        {
            // Single fails on a missing step and on a duplicated name, and returns the one match
            // for the checks that follow.
            var step = Assert.Single(steps, s => s.tutorialName == name);
            Assert.False(string.IsNullOrEmpty(step.description), $"{name}: a description");
            if (!step.showArrow) continue;
            // The arrow shows while its target's renderer is off screen: a target without one would never hide it.
            Assert.True(step.arrowTarget?.GetComponent<MeshRenderer>() is not null, $"{name}: the arrow's target has a renderer");
        }
        Assert.Equal(6, steps.Count);
        Assert.True(h.Player.tutorialArrow is { ActiveSelf: false }, "the arrow starts hidden");
    }

    [Fact]
    public void Every_text_key_the_scene_uses_exists_in_both_language_files()
    {
        using var h = Started();
        // Collects keys from labels, inactive ones included, and from the tutorial descriptions,
        // which are text keys too. Empty keys are dropped, and the set removes repeats.
        var keys = h.World.FindAll<LanguageSetterText>(includeInactive: true).Select(l => l.key)
            .Concat(h.Tutorial.tutorialProperties.Select(s => s.description)).Where(k => k != "").ToHashSet();
        Assert.NotEmpty(keys);
        foreach (var code in Global.languages)
        {
            var file = XDocument.Parse(Resources.LoadText("Localization/Lang_" + code, ".xml")!);
            // The first attribute of an entry is taken as its key, whatever its name, so attribute
            // order in the file matters. ToDictionary throws on a repeated key, and trimming makes
            // a text of only spaces count as missing.
            var entries = file.Descendants("entry").ToDictionary(e => e.Attributes().First().Value, e => e.Value.Trim());
            foreach (var key in keys)
                Assert.True(entries.TryGetValue(key, out var value) && value != "", $"Lang_{code}.xml has no text for '{key}'");
        }
    }

    [Fact]
    public void The_pharmacists_medicine_is_handed_over_within_every_treatment_time()
    {
        using var h = Started();
        // Single also demands that the hospital has exactly one pharmacy; a second one would make
        // this throw.
        var pharmacy = h.Hospital.hospitalRooms.Single(r => r.roomType == RoomTypes.Pharmacy);
        var passer = pharmacy.doctor!.animator.GetComponent<CharacterAnimationEventPasser>()!;
        Assert.NotEmpty(passer.pharmacistMedicinesToTake);
        Assert.NotNull(passer.hand);
        Assert.NotNull(passer.medicineDropPoint);

        // The clip is found by its event and not by its state name, so the state can be renamed,
        // but only one state may carry TakeMedicine.
        var clip = pharmacy.doctor.animator.Controller!.States.Single(s => s.Events.Any(e => e.Operation == "TakeMedicine"));
        var order = clip.Events.Select(e => e.Operation).ToList();
        Assert.Equal(["TakeMedicine", "DropMedicine", "TreatThePatient"], order);
        // The room asks again for a medicine each time its timer reaches the treatment time: the clip must end the
        // treatment before that, also at the 1 s of a room that has not re-applied its values since the tutorial.
        var treated = clip.Events[2].Time * clip.Length;
        // An event's Time is a fraction of the clip, so it is multiplied by the length to get
        // seconds: 0.5 in a clip of 1.6 s is 0.8 s. The limit is the smaller of 1 s and the
        // fastest table value, so a table minimum of 0.7 s would make that clip fail.
        var shortest = Math.Min(1f, Table(RoomTypes.Pharmacy).speedLevelValues.Min());
        Assert.True(treated < shortest, $"the medicine clip ends the treatment after {treated} s, the shortest treatment is {shortest} s");
    }

    [Fact]
    public void A_later_play_sends_patients_from_the_start_and_treats_at_the_real_times()
    {
        using var h = Started();
        Assert.True(h.Spawner.canAutoSpawn);
        // Allows two spawn intervals and one second to spare: with an interval of 5 s the two
        // patients must have arrived within 11 s.
        Assert.True(h.RunUntil(() => h.Spawner.patients.Count >= 2, 2 * h.Spawner.autoSpawnTime + 1), "patients arrive");
        // Index 0 is the starting level, so this shows that the room took its time and capacity
        // from the table.
        Assert.Equal(Table(RoomTypes.MedicalExamination).speedLevelValues[0], h.Room(2).treatTime);
        Assert.Equal(Table(RoomTypes.MedicalExamination).capacityLevelValues[0], h.Room(2).capacity);
        Assert.False(h.Object("ui.upgrade").ActiveSelf);
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// Goes from the room to its tagged zone, then to the holder and its second child. It throws
    /// when the room has no such zone or more than one.
    /// </summary>
    private static SceneObject UpgradeDisplay(HospitalRoom room) =>
        Children(room.Transform).Single(t => t.SceneObject.CompareTag(PlayerController.UpgradeAreaTag)).GetChild(0).GetChild(1).SceneObject;

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Strictly increasing: 1, 2, 2 gives false. An empty list or a single value gives true, so
    /// callers check the number of entries separately.
    /// </summary>
    private static bool IsIncreasing(IEnumerable<float> values)
    {
        var list = values.ToList();
        for (var i = 1; i < list.Count; i++)
            if (list[i] <= list[i - 1]) return false;
        return true;
    }

    /// <summary>
    /// Distance on the floor from the box to the point, ignoring height. An axis on which the point
    /// lies within the box adds 0, so a point inside gives 0. For a box from 0 to 2 on X and Z and
    /// a point at X 5, Z 6, the parts are 3 and 4 and the result is 5.
    /// </summary>
    private static float Distance(Bounds box, Vector3 point)
    {
        var dx = MathF.Max(0, MathF.Max(box.Min.X - point.X, point.X - box.Max.X));
        var dz = MathF.Max(0, MathF.Max(box.Min.Z - point.Z, point.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// True when the gap is below the margin on both X and Z; height is ignored. With X ranges 0 to
    /// 1 and 1.5 to 2 the gap is 0.5, so a margin of 0.6 counts as overlapping on that axis and 0.5
    /// does not.
    /// </summary>
    private static bool Overlaps(Bounds a, Bounds b, float margin) =>
        a.Min.X - margin < b.Max.X && b.Min.X - margin < a.Max.X && a.Min.Z - margin < b.Max.Z && b.Min.Z - margin < a.Max.Z;

    [Fact]
    public void A_reloaded_hospital_is_unloaded_with_the_fixture_so_the_next_scene_keeps_its_managers()
    {
        World reloaded;
        // A using block and not a using declaration, because the fixture has to be disposed before
        // the assertions that follow it.
        using (var h = Started())
        {
            h.World.ReloadScene();
            h.Driver.Step(2);
            // World is read again after the frames because it returns the host's current world,
            // which the reload has replaced. The reference is kept outside the block to see what
            // disposal did to it.
            reloaded = h.World;
            Assert.Same(reloaded, HospitalManager.Instance!.World);
        }
        // Disposal must reach the world that came from the reload, not just the one the fixture
        // first loaded.
        Assert.True(reloaded.IsUnloaded);

        using var next = Started();
        // If the old world had stayed loaded, its managers could still hold the static Instance,
        // and the next test would read a hospital that is no longer stepped.
        Assert.Same(next.World, HospitalManager.Instance!.World);
        Assert.True(PlayerController.Instance.Exists());
    }
}
