using Ward.Engine.Physics;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;

namespace Ward.Game.Core.Checks;

/// <summary>
/// What each room needs to take patients in and let them out: places in both queues, queue markers,
/// a drop zone where the game looks for it (a trigger tagged PatientDropArea two levels below the room),
/// purchase zones where the game looks for them (tagged UpgradeArea, a child of the room, whose first
/// child holds the purchase display and then the upgrade display), an id of its own that agrees with the
/// game data's purchase record, and queues long enough for the top capacity of its type; at the cash
/// desk, a desk place more than its greatest capacity.
/// </summary>
public static class RoomRules
{
    public static void Check(World world, string file, ICollection<SceneProblem> problems)
    {
        if (LevelScene.Of(world, file, problems) is not { } level) return;
        foreach (var room in level.Rooms) CheckQueues(level, room);
        CheckDropZones(level);
        CheckPurchaseZones(level);
        CheckIds(level);
        CheckCapacities(level);
    }

    private static void CheckQueues(LevelScene level, HospitalRoom room)
    {
        var desk = room.roomType == RoomTypes.CashDesk;
        if (room.patientEntrancePoints.Count == 0)
            level.Add(room, "patientEntrancePoints", desk
                ? "the cash desk has no desk places: patients queue at the desk on these"
                : "the entrance queue has no places: patients wait on these to be called in");
        if (room.patientExitPoints.Count == 0)
            level.Add(room, "patientExitPoints", desk
                ? "the pay queue has no places: patients wait on these to pay"
                : "the exit queue has no places: treated patients wait on these to be fetched");
        if (room.waitingLines.Count == 0)
            level.Add(room, "waitingLines", "no queue markers: a room needs at least one line, whose child k shows the queue for capacity k + 1");
    }

    private static void CheckDropZones(LevelScene level)
    {
        var withZone = new HashSet<HospitalRoom>();
        foreach (var obj in level.World.Objects)
        {
            if (!obj.CompareTag(PlayerController.PatientDropAreaTag)) continue;
            var grandparent = obj.Transform.Parent?.Parent?.SceneObject.GetComponent<HospitalRoom>();
            var parent = obj.Transform.Parent?.SceneObject.GetComponent<HospitalRoom>();
            if (grandparent is not null) withZone.Add(grandparent);
            else if (parent is not null)
                level.Add(obj, $"this drop zone is a child of room '{LevelScene.Id(parent)}': the game looks two levels below the room (room → holder → zone); put it under a holder");
            else
                level.Add(obj, "a drop zone (tag PatientDropArea) belongs two levels below its room (room → holder → zone); this one's grandparent is no room");
            if (obj.GetComponent<Collider>() is not { isTrigger: true })
                level.Add(obj, "a drop zone needs a trigger collider: the player drops patients while standing in it");
        }
        foreach (var room in level.Rooms)
            if (!withZone.Contains(room))
                level.Add(room, null, "no drop zone: the player leaves patients in a trigger tagged PatientDropArea two levels below the room (room → holder → zone)");
    }

    private static void CheckPurchaseZones(LevelScene level)
    {
        foreach (var obj in level.World.Objects)
        {
            if (!obj.CompareTag(PlayerController.UpgradeAreaTag)) continue;
            var room = obj.Transform.Parent?.SceneObject.GetComponent<HospitalRoom>();
            if (room is null)
            {
                level.Add(obj, "a purchase zone (tag UpgradeArea) is a child of its room; this one's parent is no room");
                continue;
            }
            var holder = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0) : null;
            if (holder is not { ChildCount: >= 2 })
            {
                level.Add(obj, "the zone's displays are found by their place: its first child holds the purchase display, then the upgrade display");
                continue;
            }
            if (room.buyUI is not null && room.buyUI != holder.GetChild(0).SceneObject)
                level.Add(room, "buyUI", $"the purchase display is '{LevelScene.Id(room.buyUI)}', but the zone shows '{LevelScene.Id(holder.GetChild(0).SceneObject)}' (the first child of its holder)");
        }
    }

    private static void CheckIds(LevelScene level)
    {
        var first = new Dictionary<int, HospitalRoom>();
        foreach (var room in level.Rooms.Where(level.Sound))
            if (!first.TryAdd(room.id, room))
                level.Add(room, "id", $"room id {room.id} is also the id of '{LevelScene.Id(first[room.id])}': the game keeps each room's purchase under its id");

        if (level.One<GameManager>() is not { } game) return;
        var records = game.gameData.roomDataProperties;
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is not { } record || !first.TryGetValue(record.id, out var room) || record.isUnlocked == room.isUnlocked) continue;
            level.Add(game, $"gameData.roomDataProperties[{i}].isUnlocked",
                $"the game data has room {record.id} {(record.isUnlocked ? "open" : "locked")}, but '{LevelScene.Id(room)}' is {(room.isUnlocked ? "open" : "locked")}: write the same in both");
        }
    }

    private static void CheckCapacities(LevelScene level)
    {
        if (level.One<UpgradeManager>() is not { } upgrades) return;
        for (var i = 0; i < upgrades.upgradeProperties.Count; i++)
        {
            var table = upgrades.upgradeProperties[i];
            if (table is null || table.upgradeType != UpgradeTypes.Room || table.capacityLevelValues.Count == 0) continue;
            var top = table.capacityLevelValues.Max();
            foreach (var room in level.Rooms.Where(r => r.roomType == table.roomType))
            {
                // The cash desk's entrance places are the pool patients pick a desk place from at random, never
                // the last one: it needs one more than its top capacity. Its queue is the pay queue.
                var desk = room.roomType == RoomTypes.CashDesk;
                if (desk && room.patientEntrancePoints.Count > 0 && room.patientEntrancePoints.Count < top + 1)
                    level.Add(room, "patientEntrancePoints",
                        $"the cash desk has {room.patientEntrancePoints.Count} desk places; its greatest capacity is {top}, so it needs {top + 1}");
                var places = desk ? room.patientExitPoints.Count : Math.Min(room.patientEntrancePoints.Count, room.patientExitPoints.Count);
                if (places > 0 && top > places)
                    level.Add(upgrades, $"upgradeProperties[{i}].capacityLevelValues",
                        $"capacity {top} of {table.roomType} is more than the {places} queue places of '{LevelScene.Id(room)}'");
            }
        }
    }
}
