using System.Collections.Concurrent;
using System.Reflection;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Game.Core.Checks;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Tutorial;

namespace Ward.Game.Core;

/// <summary>
/// What a level scene must hold for the game to run, checked when the scene is read (by
/// <c>ward validate</c> and at start-up) so that a scene missing any of it is refused with every
/// problem listed instead of failing while it plays: one of each manager the game reaches through
/// its <c>Instance</c>, a cash desk among the hospital's rooms, a level table whose levels all have
/// itineraries, for every room its purchase entry in the game data's defaults, for every room type
/// its upgrade entry and its upgrade table, and every object reference a component declares as
/// required (a non-nullable field) set. The lists below are the whole contract. A scene without
/// any of the hospital's own components (the toolkit's localisers and widgets
/// do not count) is not a level and is not checked.
/// </summary>
public static class SceneRequirements
{
    /// <summary>Managers the game code takes for granted (it reads their <c>Instance</c> without a null check).</summary>
    public static readonly IReadOnlyList<Type> RequiredManagers =
    [
        typeof(GameManager), typeof(LevelManager), typeof(HospitalManager), typeof(PatientManager), typeof(MoneyManager),
        typeof(UpgradeManager), typeof(UIManager), typeof(CameraManager), typeof(PlayerController), typeof(TutorialManager),
    ];

    /// <summary>The game's checks, for <see cref="SceneLoader"/> and <see cref="SceneCatalog.Rules"/>.</summary>
    public static readonly IReadOnlyList<SceneRule> Rules = [Check, RoomRules.Check, LevelRules.Check, SceneTextRules.Check];

    // Per field, whether it is declared non-nullable. The framework's nullability reader keeps a cache that is not safe
    // for several threads, and the hospitals of a catalogue are checked on several at once.
    private static readonly ConcurrentDictionary<FieldInfo, bool> NotNullable = new();

    /// <summary>Makes the game's component types known to scene files (once per process).</summary>
    public static void RegisterComponents() => ComponentTypes.Register(typeof(GameManager).Assembly);

    /// <summary>A catalogue of the game's scene files: its scenes must pass <see cref="Check"/> to load.</summary>
    public static SceneCatalog Catalog(params IEnumerable<string> paths)
    {
        RegisterComponents();
        return new SceneCatalog(paths) { Rules = Rules };
    }

    /// <summary>Checks a scene text as the game would load it: the file's own problems and the requirements.</summary>
    public static SceneCheck CheckText(string json, string file)
    {
        RegisterComponents();
        return SceneLoader.CheckText(json, file, Rules);
    }

    /// <summary>The rule: adds a problem for every requirement <paramref name="world"/> does not meet.</summary>
    public static void Check(World world, string file, ICollection<SceneProblem> problems)
    {
        var components = new List<Component>();
        foreach (var obj in world.Objects) components.AddRange(obj.Components);
        // A scene of engine parts alone (a view for the renderer's checks) is no level and is shown as it is.
        if (!components.Exists(IsLevelComponent)) return;

        foreach (var type in RequiredManagers)
        {
            var found = components.FindAll(c => type.IsInstanceOfType(c));
            if (found.Count == 0) problems.Add(new SceneProblem(file, null, null, null, $"the scene has no {type.Name}: a level needs exactly one"));
            else if (found.Count > 1)
                problems.Add(new SceneProblem(file, Id(found[1]), type.Name, null, $"a second {type.Name} (the first is on {Id(found[0])}): a level needs exactly one"));
        }

        var game = components.OfType<GameManager>().FirstOrDefault();
        var hospital = components.OfType<HospitalManager>().FirstOrDefault();
        var levels = components.OfType<LevelManager>().FirstOrDefault();
        var upgrades = components.OfType<UpgradeManager>().FirstOrDefault();
        // A room whose fields the file got wrong holds initial values (id 0): its mistake is reported already.
        var rooms = components.OfType<HospitalRoom>().Where(r => !world.ComponentsWithProblems.Contains(r)).ToList();

        // An empty list (or one the file got wrong, which stays empty) is one problem, not one per room.
        if (hospital is not null && hospital.hospitalRooms.Count == 0)
            problems.Add(new SceneProblem(file, Id(hospital), nameof(HospitalManager), "hospitalRooms", "no rooms: the list needs every room, the cash desk among them"));
        else if (hospital is not null)
        {
            if (!hospital.hospitalRooms.Exists(r => r is not null && r.roomType == RoomTypes.CashDesk))
                problems.Add(new SceneProblem(file, Id(hospital), nameof(HospitalManager), "hospitalRooms", "no cash desk: one room of the list needs roomType CashDesk"));
            foreach (var room in rooms)
                if (!hospital.hospitalRooms.Contains(room))
                    problems.Add(new SceneProblem(file, Id(room), nameof(HospitalRoom), null, $"room {room.id} is not in the hospitalRooms of {Id(hospital)}"));
        }

        if (levels is not null)
        {
            if (levels.levelItems.Length == 0)
                problems.Add(new SceneProblem(file, Id(levels), nameof(LevelManager), "levelItems", "the level table is empty: a level needs at least one"));
            for (var i = 0; i < levels.levelItems.Length; i++)
            {
                var level = levels.levelItems[i];
                if (level is null || level.patients.Count == 0)
                    problems.Add(new SceneProblem(file, Id(levels), nameof(LevelManager), $"levelItems[{i}].patients", "a level needs at least one patient itinerary"));
                else
                    for (var p = 0; p < level.patients.Count; p++)
                        if (level.patients[p] is not { roomsToGo.Count: > 0 })
                            problems.Add(new SceneProblem(file, Id(levels), nameof(LevelManager), $"levelItems[{i}].patients[{p}].roomsToGo", "an itinerary needs at least one room"));
            }
        }

        if (game is not null)
        {
            var data = game.gameData;
            foreach (var room in rooms)
            {
                if (data.FindUnlock(room.id) is null)
                    problems.Add(new SceneProblem(file, Id(game), nameof(GameManager), "gameData.roomDataProperties", $"no entry for room {room.id} (on {Id(room)}): every room needs one"));
            }
            foreach (var type in rooms.Select(r => r.roomType).Distinct())
            {
                if (data.FindUpgrade(UpgradeTypes.Room, type) is null)
                    problems.Add(new SceneProblem(file, Id(game), nameof(GameManager), "gameData.upgradeDataProperties", $"no upgrade entry for room type {type}: every room type with a room needs one"));
                if (upgrades is null) continue;
                var table = upgrades.Find(UpgradeTypes.Room, type);
                if (table is null)
                    problems.Add(new SceneProblem(file, Id(upgrades), nameof(UpgradeManager), "upgradeProperties", $"no upgrade table for room type {type}: every room type with a room needs one"));
                else if (table.speedLevelValues.Count == 0 || table.capacityLevelValues.Count == 0)
                    problems.Add(new SceneProblem(file, Id(upgrades), nameof(UpgradeManager), "upgradeProperties", $"the upgrade table of {type} needs at least one speed and one capacity level"));
            }
        }

        foreach (var component in components) CheckRequiredReferences(component, file, problems);
    }

    /// <summary>Object references a game component declares non-nullable must be set: the code uses them without a check.</summary>
    private static void CheckRequiredReferences(Component component, string file, ICollection<SceneProblem> problems)
    {
        if (!IsGameComponent(component)) return;
        var type = component.GetType();
        foreach (var field in SceneDataMap.For(type).Fields)
        {
            if (!IsReference(field.FieldType) || field.GetValue(component) is not null) continue;
            if (!NotNullable.GetOrAdd(field, static f => new NullabilityInfoContext().Create(f).WriteState == NullabilityState.NotNull)) continue;
            problems.Add(new SceneProblem(file, Id(component), type.Name, field.Name, $"required reference '{field.Name}' is not set"));
        }
    }

    private static bool IsGameComponent(Component c) => c.GetType().Assembly == typeof(GameManager).Assembly;

    /// <summary>A part of the hospital itself: the toolkit's localisers, widgets and services may dress any view without making it a level.</summary>
    internal static bool IsLevelComponent(Component c) =>
        IsGameComponent(c) && c.GetType().Namespace is not ("Ward.Game.Services" or "Ward.Game.Util");

    private static bool IsReference(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject);

    private static string Id(Component c) => c.SceneObject.SceneId ?? c.SceneObject.Name;
}
