using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Game.Economy;
using Ward.Game.Tutorial;

namespace Ward.Game.Core.Checks;

/// <summary>
/// What the level's tables must agree on: every itinerary ends at the cash desk (a patient pays last)
/// and names only room types the scene has; every upgrade level of a table can be bought (a price per
/// step) and the game data's starting levels are within the tables; the tutorial has each of its steps,
/// the arrow of each step a target, and the examination room it guides the player to (room 2).
/// </summary>
public static class LevelRules
{
    public static void Check(World world, string file, ICollection<SceneProblem> problems)
    {
        if (LevelScene.Of(world, file, problems) is not { } level) return;
        CheckItineraries(level);
        CheckUpgradeTables(level);
        CheckTutorial(level);
    }

    private static void CheckItineraries(LevelScene level)
    {
        if (level.One<LevelManager>() is not { } levels) return;
        var types = level.Rooms.Select(r => r.roomType).ToHashSet();
        // A room whose type the file got wrong may be the one missing: its own problem says so.
        var typesKnown = level.Rooms.TrueForAll(level.Sound);
        for (var i = 0; i < levels.levelItems.Length; i++)
        {
            var patients = levels.levelItems[i]?.patients ?? [];
            for (var p = 0; p < patients.Count; p++)
            {
                var rooms = patients[p]?.roomsToGo;
                if (rooms is not { Count: > 0 }) continue;
                var field = $"levelItems[{i}].patients[{p}].roomsToGo";
                if (rooms[^1] != RoomTypes.CashDesk)
                    level.Add(levels, field, $"an itinerary ends at the cash desk, or the patient never pays: this one ends at {rooms[^1]}");
                // A scene without a cash desk is refused on its own account.
                foreach (var missing in rooms.Where(t => typesKnown && !types.Contains(t) && t != RoomTypes.CashDesk).Distinct())
                    level.Add(levels, field, $"no room of type {missing} in the scene: a patient sent there waits for ever");
            }
        }
    }

    private static void CheckUpgradeTables(LevelScene level)
    {
        if (level.One<UpgradeManager>() is not { } upgrades) return;
        for (var i = 0; i < upgrades.upgradeProperties.Count; i++)
        {
            if (upgrades.upgradeProperties[i] is not { upgradeType: UpgradeTypes.Room } table) continue;
            Prices(level, upgrades, i, "capacity", table.capacityLevelValues.Count, table.capacityUpgradePrices.Count, "capacityUpgradePrices");
            Prices(level, upgrades, i, "speed", table.speedLevelValues.Count, table.speedUpgradePrices.Count, "speedUpgradePrices");
        }
        if (level.One<GameManager>() is not { } game) return;
        var stored = game.gameData.upgradeDataProperties;
        for (var i = 0; i < stored.Count; i++)
        {
            if (stored[i] is not { } data || upgrades.Find(data.type, data.roomType) is not { } table) continue;
            Start(level, game, i, data.roomType, "speed", data.speedLevel, table.speedLevelValues.Count, "speedLevel");
            Start(level, game, i, data.roomType, "capacity", data.capacityLevel, table.capacityLevelValues.Count, "capacityLevel");
        }
    }

    private static void Prices(LevelScene level, UpgradeManager upgrades, int i, string line, int levels, int prices, string field)
    {
        if (levels > 1 && prices < levels - 1)
            level.Add(upgrades, $"upgradeProperties[{i}].{field}",
                $"{line} level {prices + 2} of {upgrades.upgradeProperties[i].roomType} can never be bought: each step up needs a price, and {levels} levels have {levels - 1} steps but {prices} {(prices == 1 ? "price" : "prices")}");
    }

    private static void Start(LevelScene level, GameManager game, int i, RoomTypes type, string line, int start, int levels, string field)
    {
        if (levels > 0 && start > levels)
            level.Add(game, $"gameData.upgradeDataProperties[{i}].{field}",
                $"the game data starts {type} at {line} level {start}, but its upgrade table has {levels} levels");
    }

    private static void CheckTutorial(LevelScene level)
    {
        if (level.One<TutorialManager>() is not { enableTutorial: true } tutorial) return;
        var steps = TutorialSteps.All;
        var named = tutorial.tutorialProperties.Where(t => t is not null).Select(t => t.tutorialName).ToHashSet(StringComparer.Ordinal);
        foreach (var step in steps.Where(s => !named.Contains(s)))
            level.Add(tutorial, "tutorialProperties", $"the tutorial has no step '{step}': the first play would stop there");
        for (var i = 0; i < tutorial.tutorialProperties.Count; i++)
        {
            if (tutorial.tutorialProperties[i] is not { } step) continue;
            if (!steps.Contains(step.tutorialName))
                level.Add(tutorial, $"tutorialProperties[{i}].tutorialName", $"'{step.tutorialName}' is no tutorial step: the steps are {string.Join(", ", steps)}");
            if (step.showArrow && step.arrowTarget is null)
                level.Add(tutorial, $"tutorialProperties[{i}].arrowTarget", $"step '{step.tutorialName}' shows the arrow but gives it no target");
        }
        if (!level.Rooms.Exists(r => r.id == TutorialManager.TutorialRoomId && r.roomType == RoomTypes.MedicalExamination))
            level.Add(tutorial, null, $"the tutorial treats its patient in examination room {TutorialManager.TutorialRoomId}: no room has id {TutorialManager.TutorialRoomId} and roomType MedicalExamination");
    }
}
