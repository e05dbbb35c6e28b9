/*
 * Builds a small hospital world in code and gives play tests direct references to its managers,
 * rooms, player and labels. Create fills the options and calls the constructor, which prepares the
 * static input and the in-memory store, then hands Build to the host as the recipe for a scene.
 * Build calls the other Build methods in dependency order and stores what they make in the fields,
 * so a reload replaces those references. Tests then advance time through Driver, RunUntil or
 * SpawnAtDesk, which feed the pointer before each frame. Dispose must end each scene, because
 * input, store and managers are shared statically between tests.
 */
using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Services;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Fixtures;

/// <summary>What a <see cref="PlayScene"/> starts with.</summary>
internal sealed class PlaySceneOptions
{
    /// <summary>False: a later play (the tutorial key is stored before the scene loads).</summary>
    public bool FirstPlay = true;

    /// <summary>
    /// Separate from FirstPlay: this sets the tutorial manager's own switch, while FirstPlay works
    /// through a stored key. The six steps and their markers are built whatever the value.
    /// </summary>
    public bool EnableTutorial = true;

    /// <summary>Money in the store before the scene loads.</summary>
    public float StartMoney = 0;

    /// <summary>The player turns to the stick and walks along its facing (else the stick axes are the world axes).</summary>
    public bool LookAtJoystickDir = true;

    /// <summary>
    /// Read by BuildPlayer, so a value changed on the scene's Options counts from the next scene
    /// load; options that go into the store, such as StartMoney, are read once, in the constructor.
    /// </summary>
    public int CarryCapacity = 3;

    /// <summary>The itineraries of the one level; the tutorial patient takes the first.</summary>
    public List<List<RoomTypes>> Itineraries = [[RoomTypes.MedicalExamination, RoomTypes.CashDesk]];

    /// <summary>Patients arrive this often once the spawner runs.</summary>
    public float AutoSpawnTime = 1000f;

    /// <summary>Value of one money piece.</summary>
    public float PieceAmount = 10f;

    /// <summary>
    /// Becomes the buyPrice of the one room that starts locked; the two open rooms are built with
    /// price 0.
    /// </summary>
    public float RadiologyPrice = 100f;

    /// <summary>Length of the cash desk's pay queue (and desk queue).</summary>
    public int CashDeskCapacity = 3;

    /// <summary>The level number shown to the player, stored before the scene loads (0: left to the level manager).</summary>
    public int ShownLevel;

    /// <summary>The stored vibration setting is on.</summary>
    public bool VibrationOn;

    /// <summary>The money manager's start bonus, added at every scene start.</summary>
    public float AddMoney = 0;

    /// <summary>The money manager comes before the upgrade manager in the scene, so it starts first.</summary>
    public bool MoneyBeforeUpgrades;
}

/// <summary>
/// A small hospital for play tests, built in code: a cash desk (also the information desk), an open medical
/// examination room (id 2), a locked radiology room (id 3), the player with the on-screen stick, the money
/// stack, the upgrade panel, the camera rig and the six tutorial steps. Everything lies on an open floor
/// without walls, so a straight walk reaches every place.
/// <code>
///  z
///  12   medexam spot          +--exit slots (3..5, 10)
///  10   [ medical examination ]
///   8   upgrade(-4,8)  entrance queue (-1..1, 8)
///   7                  drop zone (0, 7)
///   2   desk slots (-2..2, 2)
///   0   cash desk (0,0)        radiology (10,0), purchase zone (8,-2)
///  -2   pay drop zone (-5,-2)  money stack (5,-3)
/// -10   spawn point
/// </code>
/// The world is rebuilt the same way at every scene load; the references below always name the current one.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    /// <summary>
    /// 12 units of z in front of the desk slots at z = 2. At the patient's speed of 4 that is about
    /// 3 s of walking, well inside the 10 s that SpawnAtDesk allows.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0, 0, -10);
    /// <summary>
    /// Centre of a trigger 1.6 wide, so it covers z from 6.2 to 7.8 and ends before the entrance
    /// slots at z = 8.5.
    /// </summary>
    public static readonly Vector3 MedExamDropZone = new(0, 0, 7);
    /// <summary>
    /// The zone's trigger is 1.2 wide at scale 1.3, thus 1.56: x runs from -4.78 to -3.22, clear of
    /// the room's drop zone, which starts at x = -0.8.
    /// </summary>
    public static readonly Vector3 MedExamUpgradeZone = new(-4, 0, 8);
    public static readonly Vector3 CashDeskDropZone = new(-5, 0, -2);
    /// <summary>
    /// Passed to BuildRoom as the upgradeZone of the locked room. Its trigger ends at x = 8.78 and
    /// the radiology drop zone starts at x = 9.2, so the two don't overlap.
    /// </summary>
    public static readonly Vector3 RadiologyPurchaseZone = new(8, 0, -2);
    /// <summary>
    /// The first of the four money drop points; the others extend from here towards +x and -z (see
    /// BuildMoney).
    /// </summary>
    public static readonly Vector3 MoneyStackCorner = new(5, 0, -3);

    /// <summary>
    /// The reference is fixed but its values are not: Build reads them again at each scene load.
    /// </summary>
    public readonly PlaySceneOptions Options;
    public readonly HeadlessHost Host;

    /// <summary>
    /// These fields are null! because Build assigns them, not the constructor. Read them through
    /// the scene after a reload: a copy kept in a local variable still points to the object of the
    /// earlier load.
    /// </summary>
    public Maintainer Maintainer = null!;
    public GameManager Game = null!;
    public HospitalManager Hospital = null!;
    public PatientManager Spawner = null!;
    public MoneyManager Money = null!;
    public UpgradeManager Upgrades = null!;
    public UIManager UI = null!;
    public CameraManager Cameras = null!;
    public TutorialManager Tutorial = null!;
    public PlayerController Player = null!;
    public JoystickMovement Movement = null!;
    public Joystick Stick = null!;
    public Animator PlayerAnimator = null!;
    public HospitalRoom CashDesk = null!, MedExam = null!, Radiology = null!;
    public Text MoneyText = null!, LevelText = null!;
    public SceneObject UpgradePanel = null!, Arrow = null!;
    /// <summary>
    /// The two lines of the medical examination's upgrade panel. The same objects are put into that
    /// room's entry of the upgrade table, so a test sees what the upgrade manager is given.
    /// </summary>
    public UIProperties CapacityLine = null!, SpeedLine = null!;
    public Text DescText = null!;
    public SceneObject DescPanel = null!;

    /// <summary>One marker object per tutorial step, active while its step is shown.</summary>
    public Dictionary<string, SceneObject> StepMarkers = [];

    /// <summary>Hidden while the cash-desk step shows (the step's object to close), shown again after.</summary>
    public SceneObject HiddenByCashDeskStep = null!;

    /// <summary>
    /// The order matters: the store is switched to memory before anything is written to it, and the
    /// keys are written before the host is created, so that the managers find them when they start.
    /// </summary>
    private PlayScene(PlaySceneOptions options)
    {
        Options = options;
        InputState.Reset();
        Prefs.UseMemory();
        if (!options.FirstPlay) Prefs.SetString(TutorialManager.TutorialPlayKey, TutorialManager.TutorialPlayValue);
        if (options.StartMoney != 0) Prefs.SetFloat(MoneyManager.TotalMoneyKey, options.StartMoney);
        if (options.VibrationOn) Global.vibration = 1;
        // With 0 no key is written at all, which differs from storing a 0: the level manager then
        // finds no number from this fixture.
        if (options.ShownLevel > 0) Prefs.SetInt(LevelManager.CurrentLevelForUIKey, options.ShownLevel);
        // Build is passed as a method, not as a finished world, so the host can run it again when
        // the scene is reloaded.
        Host = TestHost.Create(Build);
        // The driver gets a function instead of the stick itself: a reload replaces Stick, and the
        // function reads the field anew at each use.
        Driver = new StickDriver(Host, () => Stick);
    }

    /// <summary>The thumb on the stick; every frame of a play test runs through it.</summary>
    public readonly StickDriver Driver;

    /// <summary>
    /// The options are changed before the constructor runs, since it writes some of them to the
    /// store and builds the world from the rest. Create(o =&gt; o.StartMoney = 500), for example,
    /// starts with 500 in the store; without an action the defaults hold.
    /// </summary>
    public static PlayScene Create(Action<PlaySceneOptions>? configure = null)
    {
        var options = new PlaySceneOptions();
        configure?.Invoke(options);
        return new PlayScene(options);
    }

    public World World => Host.World;

    /// <summary>Spawns a patient with <paramref name="rooms"/> and runs until it rests at the information desk.</summary>
    public PatientController SpawnAtDesk(params RoomTypes[] rooms)
    {
        // The spread makes a new collection, so changes to the patient's itinerary don't reach the
        // caller's array.
        Spawner.SpawnPatient([.. rooms]);
        Driver.Step(); // the patient joins the registry in its first frame
        // Takes the last entry as the patient just spawned. This relies on no other patient
        // joining in the same frame, which the long default AutoSpawnTime of 1000 helps to keep.
        var patient = Spawner.patients[^1];
        if (!RunUntil(() => patient.isStay, 10)) throw new InvalidOperationException("The patient did not reach the desk.");
        return patient;
    }

    /// <summary>Runs frames through the stick driver until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        // Rounds up, so a limit shorter than one frame still gives one frame. With frames of 0.02
        // s, 10 s give 500 frames; a limit of 0 gives none and leaves the single check at the end.
        var frames = (int)Math.Ceiling(maxSeconds / Host.FrameClock.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            // Checked before the step: a condition that already holds returns at once and no time
            // passes in the scene.
            if (condition()) return true;
            Driver.Step();
        }
        // The loop checks before each frame, so the effect of the last frame is seen only here.
        return condition();
    }

    /// <summary>Unloads the scene, so the next test's managers register afresh.</summary>
    public void Dispose()
    {
        // A test may have unloaded the world itself, so the state is checked first; this also lets
        // Dispose be called twice.
        if (!World.IsUnloaded) World.Unload();
        // The pointer state is static: a stick still held at the end of one test would otherwise
        // be down at the start of the next.
        InputState.Reset();
    }

    /// <summary>
    /// Runs for each scene load and must set every reference again. The order carries dependencies:
    /// the interface needs Upgrades, the camera needs Player and CashDesk, and the tutorial needs
    /// the rooms and the description panel.
    /// </summary>
    private void Build(World w)
    {
        StepMarkers = [];

        var floor = w.CreateObject("floor");
        // Patients and doctors move by NavAgent and need a surface to walk on. The places used
        // span x from -7 to 15 and z from -10 to 13, which leaves a wide margin in 60 by 60.
        floor.AddComponent<NavSurface>().size = new Vector2(60, 60);

        Maintainer = w.CreateObject("maintainer").AddComponent<Maintainer>();

        var game = w.CreateObject("game");
        Game = game.AddComponent<GameManager>();
        Game.gameData.upgradeDataProperties =
        [
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.CashDesk },
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.MedicalExamination },
            new() { type = UpgradeTypes.Room, roomType = RoomTypes.Radiology },
        ];
        // The ids and lock states repeat the arguments of the BuildRoom calls below; change both
        // together, or the stored room data and the rooms disagree.
        Game.gameData.roomDataProperties =
        [
            new() { id = 1, isUnlocked = true },
            new() { id = 2, isUnlocked = true },
            new() { id = 3, isUnlocked = false },
        ];

        var levels = w.CreateObject("levels").AddComponent<LevelManager>();
        var items = new LevelItems { moneyToAdd = 100 };
        // Each itinerary is copied, so that play which alters a patient's list cannot change
        // Options, from which the next load is built.
        foreach (var rooms in Options.Itineraries) items.patients.Add(new PatientProperties { roomsToGo = [.. rooms] });
        levels.levelItems = [items];

        // Exactly one of the two BuildMoney calls runs, here or after the spawner. The place
        // decides whether the money manager comes before or after the upgrade manager in the
        // scene, and so which starts first.
        if (Options.MoneyBeforeUpgrades) BuildMoney(w);
        BuildUpgrades(w);
        BuildInterface(w);

        var patientsParent = w.CreateObject("patients").Transform;
        Spawner = w.CreateObject("spawner").AddComponent<PatientManager>();
        Spawner.patient = BuildPatientTemplate(w);
        Spawner.patientSpawnPoint = Point(w, "spawn", SpawnPoint);
        Spawner.patientsParentTransform = patientsParent;
        Spawner.autoSpawnTime = Options.AutoSpawnTime;

        if (!Options.MoneyBeforeUpgrades) BuildMoney(w);

        Hospital = w.CreateObject("hospital").AddComponent<HospitalManager>();
        // The exit points at x = -7 are the pay queue. Three points are built on each side
        // whatever CashDeskCapacity says; they match its default of 3. Without an upgradeZone the
        // desk gets no purchase or upgrade display.
        CashDesk = BuildRoom(w, "cashdesk", 1, RoomTypes.CashDesk, Vector3.Zero, unlocked: true, price: 0,
            entrance: [new(-2, 0, 2), new(0, 0, 2), new(2, 0, 2)],
            exit: [new(-7, 0, -2), new(-7, 0, -1), new(-7, 0, 0)],
            dropZone: CashDeskDropZone, upgradeZone: null);
        MedExam = BuildRoom(w, "medexam", 2, RoomTypes.MedicalExamination, new Vector3(0, 0, 10), unlocked: true, price: 0,
            entrance: [new(0, 0, 8.5f), new(-1, 0, 8.5f), new(1, 0, 8.5f)],
            exit: [new(3, 0, 10), new(4, 0, 10), new(5, 0, 10)],
            dropZone: MedExamDropZone, upgradeZone: MedExamUpgradeZone);
        // The one room built locked, so it also gets a price label and a progress fill, and its
        // upgradeZone serves as the place to buy it.
        Radiology = BuildRoom(w, "radiology", 3, RoomTypes.Radiology, new Vector3(10, 0, 0), unlocked: false, price: Options.RadiologyPrice,
            entrance: [new(10, 0, -1), new(11, 0, -1), new(12, 0, -1)],
            exit: [new(13, 0, 1), new(14, 0, 1), new(15, 0, 1)],
            dropZone: new Vector3(10, 0, -3), upgradeZone: RadiologyPurchaseZone);
        Hospital.hospitalRooms = [CashDesk, MedExam, Radiology];

        BuildPlayer(w);
        BuildCamera(w);
        BuildTutorial(w);
    }

    private void BuildMoney(World w)
    {
        Money = w.CreateObject("money").AddComponent<MoneyManager>();
        Money.moneyPiece = BuildMoneyTemplate(w);
        // The member is set by its name as text, which the compiler doesn't check: renaming it in
        // the manager means changing the string here too.
        TestHost.SetSceneData(Money, "addMoney", Options.AddMoney);
        // Lays the points out two by two: i % 2 picks the column and i / 2 the row, so 0 to 3 give
        // (5, -3), (5.4, -3), (5, -3.4) and (5.4, -3.4) in x and z. The step of 0.4 is the width
        // of a money piece, so neighbours touch without overlapping, and y = 0.05 is half its
        // height, which rests it on the floor.
        for (var i = 0; i < 4; i++)
            Money.moneyDropPoints.Add(Point(w, "drop" + i, MoneyStackCorner + new Vector3(0.4f * (i % 2), 0.05f, -0.4f * (i / 2))));
    }

    /// <summary>
    /// Must run before BuildInterface, whose buttons target this manager. BuildInterface also takes
    /// the entry at index 1 for the medical examination, so the order of the entries matters.
    /// </summary>
    private void BuildUpgrades(World w)
    {
        Upgrades = w.CreateObject("upgrades").AddComponent<UpgradeManager>();
        // Each price list is one shorter than its value list, because a price belongs to the step
        // between two values: for the medical examination, capacity 2 to 3 costs 100 and 3 to 4
        // costs 250. The speed values are treatment times, so an upgrade lowers them. The cash
        // desk has one value of each and so no step to buy.
        Upgrades.upgradeProperties =
        [
            new()
            {
                roomType = RoomTypes.CashDesk,
                capacityLevelValues = [Options.CashDeskCapacity], speedLevelValues = [2],
            },
            new()
            {
                roomType = RoomTypes.MedicalExamination,
                capacityLevelValues = [2, 3, 4], capacityUpgradePrices = [100, 250],
                speedLevelValues = [5, 4.5f, 3], speedUpgradePrices = [50, 120],
            },
            new()
            {
                roomType = RoomTypes.Radiology,
                capacityLevelValues = [2, 3], capacityUpgradePrices = [80],
                speedLevelValues = [6, 5], speedUpgradePrices = [60],
            },
        ];
    }

    private void BuildInterface(World w)
    {
        var canvas = w.CreateObject("hud").AddComponent<Canvas>();
        UI = canvas.SceneObject.AddComponent<UIManager>();
        MoneyText = Label(w, canvas.Transform, "money", new Vector2(0.5f, 1f), new Vector2(0, -60));
        UI.totalMoneyText = MoneyText;
        LevelText = Label(w, canvas.Transform, "level", new Vector2(0f, 1f), new Vector2(150, -60));
        TestHost.SetSceneData(UI, "levelTexts", new[] { LevelText });
        TestHost.SetSceneData(UI, "gamePlayPanel", w.CreateObject("gameplay", canvas.Transform));
        var complete = w.CreateObject("complete", canvas.Transform);
        complete.SetActive(false);
        TestHost.SetSceneData(UI, "levelCompletePanel", complete);
        var fail = w.CreateObject("fail", canvas.Transform);
        fail.SetActive(false);
        TestHost.SetSceneData(UI, "levelFailPanel", fail);

        // The upgrade panel of the medical examination: two lines whose buttons call the upgrade manager.
        UpgradePanel = w.CreateObject("upgradePanel", canvas.Transform);
        // The panel starts closed, but its lines are still built below it, so their buttons and
        // texts can be wired before it is first opened.
        UpgradePanel.SetActive(false);
        TestHost.SetSceneData(UI, "upgradePanel", UpgradePanel);
        CapacityLine = Line(w, UpgradePanel.Transform, "capacity", nameof(UpgradeManager.UpgradeRoomCapacity), 100);
        SpeedLine = Line(w, UpgradePanel.Transform, "speed", nameof(UpgradeManager.UpgradeRoomTreatTime), -100);
        var close = w.CreateObject("close", UpgradePanel.Transform);
        close.AddComponent<Image>();
        close.AddComponent<Button>().onClick.Add(new SceneEvent(UI, nameof(UIManager.CloseRoomUpgradePanel)));
        // Index 1 is the medical examination in the list from BuildUpgrades. It must be the same
        // room whose number Line gives to the buttons, or the texts would show one room and the
        // clicks upgrade another.
        var table = Upgrades.upgradeProperties[1];
        table.capacityUiProperties = CapacityLine;
        table.speedUiProperties = SpeedLine;

        DescPanel = w.CreateObject("descPanel", canvas.Transform);
        DescPanel.AddComponent<Image>().raycastTarget = false;
        // A y scale of 0 flattens the panel to nothing: it is hidden at the start although the
        // object is active.
        DescPanel.Transform.LocalScale = new Vector3(1, 0, 1);
        DescText = Label(w, DescPanel.Transform, "desc", new Vector2(0.5f, 0.5f), Vector2.Zero);

        // The stick takes the whole screen: no rectangle of its own.
        Stick = w.CreateObject("stick").AddComponent<Joystick>();
    }

    /// <summary>
    /// Makes one upgrade line: a button that calls the named operation on the upgrade manager, with
    /// the old value, new value and price beside it at x = -200, -100 and 200. Upgrades must
    /// already be set.
    /// </summary>
    private UIProperties Line(World w, Transform panel, string name, string operation, float y)
    {
        var line = w.CreateObject(name, panel);
        line.AddComponent<UIRect>().anchoredPosition = new Vector2(0, y);
        var button = w.CreateObject(name + "Button", line.Transform);
        button.AddComponent<Image>();
        var b = button.AddComponent<Button>();
        // The event carries its argument as text, so the room type goes in as its number. The
        // invariant culture keeps that text the same on every machine.
        b.onClick.Add(new SceneEvent(Upgrades, operation, ((int)RoomTypes.MedicalExamination).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return new UIProperties
        {
            button = b,
            priceText = Label(w, line.Transform, name + "Price", new Vector2(0.5f, 0.5f), new Vector2(200, 0)),
            fromText = Label(w, line.Transform, name + "From", new Vector2(0.5f, 0.5f), new Vector2(-200, 0)),
            toText = Label(w, line.Transform, name + "To", new Vector2(0.5f, 0.5f), new Vector2(-100, 0)),
        };
    }

    /// <summary>
    /// Both anchors get the same value, so the label hangs on one point of its parent and position
    /// is the offset from there: anchor (0, 1) with (150, -60) lies 150 right of and 60 below the
    /// top left corner.
    /// </summary>
    private static Text Label(World w, Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var obj = w.CreateObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        return obj.AddComponent<Text>();
    }

    /// <summary>
    /// The position is in world space even with a parent, because it is set through Position after
    /// the parent is attached. The slot at z = 8.5 under the room at z = 10 thus ends up at local z
    /// = -1.5.
    /// </summary>
    private static Transform Point(World w, string name, Vector3 position, Transform? parent = null)
    {
        var t = w.CreateObject(name, parent).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// Wires the component references within one template, children included, for the spawner to
    /// make patients from. Objects the patient needs belong under the template, through
    /// CreateTemplateChild.
    /// </summary>
    private static PatientController BuildPatientTemplate(World w)
    {
        var template = w.CreateTemplate("patient");
        var agent = template.AddComponent<NavAgent>();
        agent.speed = 4f;
        var collider = template.AddComponent<CapsuleCollider>();
        collider.isTrigger = true;
        collider.radius = 0.3f;
        collider.center = new Vector3(0, 1, 0);
        var animator = template.AddComponent<Animator>();
        animator.controller = "patient";
        var patient = template.AddComponent<PatientController>();
        patient.animator = animator;
        template.AddComponent<CharacterAnimationEventPasser>().patient = patient;
        var smoke = w.CreateTemplateChild("smoke", template.Transform);
        patient.smokeFX = smoke.AddComponent<ParticleEffect>();
        var needHolder = w.CreateTemplateChild("needHolder", template.Transform);
        var need = w.CreateTemplateChild("need", needHolder.Transform);
        patient.needImage = need.AddComponent<Image>();
        return patient;
    }

    private Money BuildMoneyTemplate(World w)
    {
        var template = w.CreateTemplate("moneyPiece");
        var box = template.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.4f, 0.1f, 0.4f);
        var money = template.AddComponent<Money>();
        money.amount = Options.PieceAmount;
        return money;
    }

    /// <summary>
    /// Builds a room with all that hangs on it. Three choices shape the result: a locked room gets
    /// price displays, a given upgradeZone gets a trigger with displays, and any room but the cash
    /// desk gets a doctor. The points and zones are passed in world coordinates.
    /// </summary>
    private HospitalRoom BuildRoom(World w, string name, int id, RoomTypes type, Vector3 at, bool unlocked, float price,
        Vector3[] entrance, Vector3[] exit, Vector3 dropZone, Vector3? upgradeZone)
    {
        var obj = w.CreateObject(name);
        // The room is moved before its children are made; moving it afterwards would carry their
        // world positions along.
        obj.Transform.Position = at;
        var room = obj.AddComponent<HospitalRoom>();
        room.id = id;
        room.roomType = type;
        room.isUnlocked = unlocked;
        room.buyPrice = price;
        room.treatOnTimeEnd = true;
        obj.AddComponent<MeshRenderer>().size = new Vector3(3, 2, 3);
        var volume = obj.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3, 2, 3);
        volume.center = new Vector3(0, 1, 0);

        for (var i = 0; i < entrance.Length; i++) room.patientEntrancePoints.Add(Point(w, name + "In" + i, entrance[i], obj.Transform));
        for (var i = 0; i < exit.Length; i++) room.patientExitPoints.Add(Point(w, name + "Out" + i, exit[i], obj.Transform));
        // This spot and the ones below are offsets from the room's centre: for the medical
        // examination at z = 10 the patient stands at (0, 0, 12), the doctor works at (1, 0, 12)
        // and rests at (2, 0, 13), and the door is at z = 8.5.
        room.patientRoomPoint = Point(w, name + "Spot", at + new Vector3(0, 0, 2), obj.Transform);
        room.doctorMovePoint = Point(w, name + "DoctorWork", at + new Vector3(1, 0, 2), obj.Transform);
        room.doctorIdlePoint = Point(w, name + "DoctorRest", at + new Vector3(2, 0, 3), obj.Transform);
        room.door = Point(w, name + "Door", at + new Vector3(0, 0, -1.5f), obj.Transform);

        var lines = w.CreateObject(name + "Lines", obj.Transform);
        for (var k = 0; k < 4; k++) w.CreateObject(name + "Line" + k, lines.Transform);
        // The list holds the parent of the lines, not the four lines themselves, which are its
        // children.
        room.waitingLines = [lines.Transform];

        // Need panel: holder → board → background image, entries beside it.
        var holder = w.CreateObject(name + "NeedHolder", obj.Transform);
        var board = w.CreateObject(name + "NeedBoard", holder.Transform);
        var panel = w.CreateObject(name + "NeedPanel", board.Transform);
        room.needPanel = panel.AddComponent<Image>();
        room.needPanelBgs = ["bg1", "bg2", "bg3", "bg4"];
        room.roomAndPatients = NeedEntries(w, board.Transform, name);

        // Drop zone: room → zones → tagged trigger (the room is two levels up).
        var zones = w.CreateObject(name + "Zones", obj.Transform);
        var drop = w.CreateObject(name + "DropZone", zones.Transform);
        // The tag marks the trigger as a place to drop patients; the constant is the player's own,
        // so the two can't drift apart.
        drop.Tag = PlayerController.PatientDropAreaTag;
        drop.Transform.Position = dropZone;
        var dropBox = drop.AddComponent<BoxCollider>();
        dropBox.isTrigger = true;
        dropBox.size = new Vector3(1.6f, 2, 1.6f);
        dropBox.center = new Vector3(0, 1, 0);

        if (!unlocked && type != RoomTypes.CashDesk)
        {
            room.priceText = Label(w, obj.Transform, name + "Price", new Vector2(0.5f, 0.5f), Vector2.Zero);
            var fill = w.CreateObject(name + "Fill", obj.Transform).AddComponent<Image>();
            fill.type = ImageType.Filled;
            fill.fillAmount = 0;
            room.buyProgress = fill;
        }

        // Null for the cash desk, which skips the block; otherwise the pattern unwraps the
        // position.
        if (upgradeZone is { } zonePos)
        {
            // Purchase/upgrade zone: room → tagged trigger → holder → [purchase display, upgrade display].
            var zone = w.CreateObject(name + "UpgradeZone", obj.Transform);
            zone.Tag = PlayerController.UpgradeAreaTag;
            zone.Transform.Position = zonePos;
            // The scale also enlarges the trigger: 1.2 becomes 1.56 in width and depth, and 1.5
            // becomes 1.95 in height. The centre at half the height scales along, so the box still
            // starts at the floor.
            zone.Transform.LocalScale = new Vector3(1.3f);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.2f, 1.5f, 1.2f);
            box.center = new Vector3(0, 0.75f, 0);
            var displays = w.CreateObject(name + "Displays", zone.Transform);
            var purchase = w.CreateObject(name + "Purchase", displays.Transform);
            var upgrade = w.CreateObject(name + "Upgrade", displays.Transform);
            room.buyUI = purchase;
            // The upgrade display starts in step with the lock: shown for an open room, hidden for
            // one still to be bought. The purchase display is left to the room, which holds it as
            // buyUI.
            upgrade.SetActive(unlocked);
        }

        if (type != RoomTypes.CashDesk)
        {
            var doctorObj = w.CreateObject(name + "Doctor");
            // The same offset as doctorIdlePoint, so the doctor starts at rest. The object has no
            // parent, so it doesn't move with the room.
            doctorObj.Transform.Position = at + new Vector3(2, 0, 3);
            doctorObj.AddComponent<NavAgent>().speed = 4f;
            var animator = doctorObj.AddComponent<Animator>();
            animator.controller = "doctor";
            var doctor = doctorObj.AddComponent<Doctor>();
            doctor.animator = animator;
            // The doctor's animation events are passed to the room, whereas a patient's go to the
            // patient.
            doctorObj.AddComponent<CharacterAnimationEventPasser>().room = room;
            room.doctor = doctor;
        }
        return room;
    }

    /// <summary>
    /// Makes an entry for each value of RoomTypes, including types without a room in this scene, so
    /// a lookup by type finds one. The icons start hidden; owner keeps the object names of the
    /// rooms and the player apart.
    /// </summary>
    private static List<RoomAndPatientCountToGoThatRoom> NeedEntries(World w, Transform board, string owner)
    {
        var list = new List<RoomAndPatientCountToGoThatRoom>();
        foreach (var type in Enum.GetValues<RoomTypes>())
        {
            var icon = w.CreateObject(owner + "Need" + type, board);
            icon.SetActive(false);
            list.Add(new RoomAndPatientCountToGoThatRoom
            {
                roomType = type,
                needImage = icon,
                countText = Label(w, icon.Transform, owner + "Count" + type, new Vector2(0.5f, 0.5f), Vector2.Zero),
            });
        }
        return list;
    }

    private void BuildPlayer(World w)
    {
        var obj = w.CreateObject("player");
        // Starts in front of the cash desk, outside all drop, upgrade and purchase zones, so
        // nothing is triggered before the stick moves.
        obj.Transform.Position = new Vector3(0, 0, -4);
        var controller = obj.AddComponent<CharacterController>();
        controller.radius = 0.4f;
        controller.center = new Vector3(0, 1, 0);
        PlayerAnimator = obj.AddComponent<Animator>();
        PlayerAnimator.controller = "player";
        Movement = obj.AddComponent<JoystickMovement>();
        Movement.speed = 10;
        Movement.lookAtJoystickDir = Options.LookAtJoystickDir;
        Movement.canWalk = true;
        Movement.canControlAnimator = true;
        Movement.animator = PlayerAnimator;

        Player = obj.AddComponent<PlayerController>();
        Player.animator = PlayerAnimator;
        Player.patientCarryCapacity = Options.CarryCapacity;
        Player.carriedPatientsMoveLerpSpeed = 20;
        Player.distBetweenPatients = 1.2f;
        // Point takes a world position, so the player's own position is added; the canvas below
        // sets LocalPosition and needs only the offset.
        Player.patientCarryPoint = Point(w, "carryPoint", obj.Transform.Position + new Vector3(0, 2.2f, 0), obj.Transform);
        var holder = w.CreateObject("playerCanvas", obj.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 3, 0);
        Player.canvas = holder.Transform;
        var panel = w.CreateObject("playerNeedPanel", holder.Transform);
        panel.SetActive(false);
        Player.needPanel = panel.AddComponent<Image>();
        Player.needPanelBgs = ["bg1", "bg2", "bg3", "bg4"];
        Player.roomAndPatients = NeedEntries(w, holder.Transform, "player");

        // The arrow is an object of its own, not a child of the player, and starts hidden at the
        // player's start, slightly above the floor.
        Arrow = w.CreateObject("arrow");
        Arrow.Transform.Position = new Vector3(0, 0.2f, -4);
        Arrow.SetActive(false);
        Player.tutorialArrow = Arrow;
    }

    private void BuildCamera(World w)
    {
        var obj = w.CreateObject("camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = new Vector3(0, 12, -12);
        // Pitch only: the yaw is 0 here and in the three settings below, so pushing the stick up
        // means +z, and the yaw correction in StickDriver.WalkTo changes nothing.
        obj.Transform.EulerAngles = new Vector3(45, 0, 0);
        obj.AddComponent<Camera>();
        Cameras = obj.AddComponent<CameraManager>();
        var player = Player.Transform;
        Cameras.camSettings =
        [
            new() { camType = CamTypes.Standart, target = player, offset = new Vector3(0, 12, -12), constantRotation = new Vector3(45, 0, 0), smoothSpeed = 5 },
            new() { camType = CamTypes.CashDesk, target = CashDesk.Transform, offset = new Vector3(0, 10, -10), constantRotation = new Vector3(45, 0, 0), smoothSpeed = 0 },
            new() { camType = CamTypes.LevelComplete, target = player, offset = new Vector3(0, 6, -6), constantRotation = new Vector3(30, 0, 0), smoothSpeed = 3 },
        ];
    }

    private void BuildTutorial(World w)
    {
        var obj = w.CreateObject("tutorial");
        Tutorial = obj.AddComponent<TutorialManager>();
        Tutorial.enableTutorial = Options.EnableTutorial;
        Tutorial.descText = DescText;
        Tutorial.descPanel = DescPanel;
        Tutorial.descPanelNormalColor = new Color(1, 1, 1);
        Tutorial.descPanelCompleteColor = new Color(0, 1, 0);
        // The steps are added to the manager's list in this order.
        string[] names =
        [
            TutorialSteps.TakePatient, TutorialSteps.GoToMedExam, TutorialSteps.TakePatientFromMedExam,
            TutorialSteps.ShowCashDesk, TutorialSteps.DropThePatientCashDesk, TutorialSteps.LetsStart,
        ];
        // Created before the loop because the cash-desk step refers to it. It starts active, so a
        // test can see the step hide it.
        HiddenByCashDeskStep = w.CreateObject("hidden by the cash-desk step");
        foreach (var name in names)
        {
            var marker = w.CreateObject("step_" + name);
            marker.SetActive(false);
            // Keyed by step name, so a test can look up StepMarkers[TutorialSteps.GoToMedExam] and
            // read from its active state whether that step is showing.
            StepMarkers[name] = marker;
            var step = new TutorialProperties
            {
                tutorialName = name,
                description = "Step " + name,
                objectsToOpen = [marker],
                camTypeToChange = name == TutorialSteps.ShowCashDesk ? CamTypes.CashDesk : CamTypes.None,
            };
            if (name == TutorialSteps.GoToMedExam) { step.showArrow = true; step.arrowTarget = MedExam.SceneObject; }
            if (name == TutorialSteps.DropThePatientCashDesk) { step.showArrow = true; step.arrowTarget = CashDesk.SceneObject; }
            if (name == TutorialSteps.TakePatientFromMedExam) step.arrowTarget = MedExam.SceneObject; // a target without the arrow
            if (name == TutorialSteps.ShowCashDesk) step.objectsToClose = [HiddenByCashDeskStep];
            Tutorial.tutorialProperties.Add(step);
        }
    }
}
