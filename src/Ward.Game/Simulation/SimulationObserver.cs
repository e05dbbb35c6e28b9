using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Tutorial;

namespace Ward.Game.Simulation;

/// <summary>
/// Watches a run of the hospital from outside, between frames, and keeps its figures: patients that arrived
/// and paid, money spent on rooms and upgrades, rooms that opened and when, upgrade steps bought, when the
/// tutorial ended, and a timeline sampled every <see cref="SampleInterval"/> seconds. It only reads game
/// state; a frame without events allocates nothing.
/// </summary>
public sealed class SimulationObserver
{
    private readonly List<Tracked> tracked = new(64);
    private HospitalManager? hospital;
    private float[] roomPrices = [];
    private bool[] roomOpen = [];
    private GameManager? game;
    private bool bound;
    private int[] speedLevels = [];
    private int[] capacityLevels = [];
    private double nextSample;
    private bool completionSeen;
    private double lastPaymentAt;
    private double longestGap;
    private double now;
    private string sceneName = "";

    public SimulationObserver(double sampleInterval = 10) => SampleInterval = sampleInterval;

    public double SampleInterval { get; }

    public int PatientsSpawned { get; private set; }
    public int PatientsPaid { get; private set; }

    /// <summary>The money total when the run began.</summary>
    public double InitialMoney { get; private set; }

    /// <summary>The money total now.</summary>
    public double Money => Prefs.GetFloat(MoneyManager.TotalMoneyKey);

    /// <summary>Paid for rooms (every instalment) and upgrade steps.</summary>
    public double MoneySpent { get; private set; }

    /// <summary>Everything that came in: what the total grew by, plus what was spent.</summary>
    public double MoneyEarned => Money - InitialMoney + MoneySpent;

    /// <summary>Rooms that opened during the run, in order.</summary>
    public List<RoomUnlock> RoomsUnlocked { get; } = [];

    /// <summary>Upgrade steps bought (treatment time and capacity, all room types).</summary>
    public int UpgradesBought { get; private set; }

    /// <summary>The tutorial had been finished before the run began (stored progress was continued).</summary>
    public bool TutorialDoneAtStart { get; private set; }

    /// <summary>When the tutorial ended during the run; null if it was done before or never ended.</summary>
    public double? TutorialCompletedAt { get; private set; }

    /// <summary>The tutorial is over (the stored key) and every one of its steps was completed, in this run or an earlier one.</summary>
    public bool TutorialCompleted
    {
        get
        {
            if (!Prefs.HasKey(TutorialManager.TutorialPlayKey)) return false;
            var game = GameManager.Instance;
            if (!game.Exists()) return false;
            var done = game.gameData.completedTutorials;
            return done.Contains(TutorialSteps.TakePatient) && done.Contains(TutorialSteps.GoToMedExam)
                && done.Contains(TutorialSteps.TakePatientFromMedExam) && done.Contains(TutorialSteps.ShowCashDesk)
                && done.Contains(TutorialSteps.DropThePatientCashDesk) && done.Contains(TutorialSteps.LetsStart);
        }
    }

    /// <summary>When the first upgrade step of the run was bought; null if none was.</summary>
    public double? FirstUpgradeAt { get; private set; }

    /// <summary>The longest stretch of game time without a payment so far, from the start of the run to now.</summary>
    public double LongestWithoutPayment => Math.Max(longestGap, now - lastPaymentAt);

    /// <summary>Levels completed during the run, in order: the level number shown, the scene it was played in, when.</summary>
    public List<LevelCompletion> LevelsCompleted { get; } = [];

    /// <summary>The hospital every <see cref="SampleInterval"/> seconds, from the start.</summary>
    public List<TimelineSample> Timeline { get; } = [];

    /// <summary>
    /// Takes the money and the tutorial's state as the start of the run (call after the scene loaded, before the
    /// first frame). The rooms and upgrade levels are taken after the first frame, once the rooms have read their
    /// stored state.
    /// </summary>
    public void Begin(double time)
    {
        InitialMoney = Money;
        TutorialDoneAtStart = Prefs.HasKey(TutorialManager.TutorialPlayKey);
        nextSample = time;
        bound = false;
        lastPaymentAt = now = time;
        longestGap = 0;
    }

    /// <summary>Takes note of what the last frame changed; call after every frame.</summary>
    public void Observe(double time)
    {
        now = time;
        ObservePatients();
        if (!bound || !ReferenceEquals(hospital, HospitalManager.Instance) || !ReferenceEquals(game, GameManager.Instance)) Bind();
        else
        {
            ObserveRooms(time);
            ObserveUpgrades();
        }
        if (!completionSeen && game.Exists() && game.isLevelComplete)
        {
            completionSeen = true;
            // The completion advanced the shown number by one: the level played is the one before.
            LevelsCompleted.Add(new LevelCompletion(Prefs.GetInt(LevelManager.CurrentLevelForUIKey) - 1, sceneName, Math.Round(time, 3)));
        }
        if (TutorialCompletedAt is null && !TutorialDoneAtStart && Prefs.HasKey(TutorialManager.TutorialPlayKey))
            TutorialCompletedAt = time;
        if (time >= nextSample - 1e-6)
        {
            Timeline.Add(Sample(time));
            nextSample += SampleInterval;
        }
    }

    /// <summary>The hospital now: the money total, patients standing in queues, carried and inside rooms.</summary>
    public TimelineSample Sample(double time)
    {
        int waiting = 0, inside = 0;
        if (hospital.Exists())
        {
            foreach (var room in hospital.hospitalRooms)
            {
                if (!room.Exists()) continue;
                waiting += room.waitingPatients.Count + room.exitPatients.Count;
                if (room.thePatientIndside is not null) inside++;
            }
        }
        var player = PlayerController.Instance;
        var carried = player.Exists() ? player.carryingPatients.Count : 0;
        return new TimelineSample(Math.Round(time, 3), Money, waiting, carried, inside);
    }

    /// <summary>Reads the rooms' state and the stored upgrade levels as the new baseline, without counting it as change.</summary>
    private void Bind()
    {
        bound = true;
        hospital = HospitalManager.Instance;
        var rooms = hospital.Exists() ? hospital.hospitalRooms : [];
        roomPrices = new float[rooms.Count];
        roomOpen = new bool[rooms.Count];
        for (var i = 0; i < rooms.Count; i++)
        {
            roomPrices[i] = rooms[i].buyPrice;
            roomOpen[i] = rooms[i].isUnlocked;
        }
        game = GameManager.Instance;
        completionSeen = false; // a scene binds after its first frame: a completion in it is this scene's
        sceneName = World.Current?.Name ?? "";
        var stored = game.Exists() ? game.gameData.upgradeDataProperties : [];
        speedLevels = new int[stored.Count];
        capacityLevels = new int[stored.Count];
        for (var i = 0; i < stored.Count; i++)
        {
            speedLevels[i] = stored[i].speedLevel;
            capacityLevels[i] = stored[i].capacityLevel;
        }
    }

    private void ObservePatients()
    {
        for (var i = tracked.Count - 1; i >= 0; i--)
            if (!tracked[i].Patient.Exists()) tracked.RemoveAt(i);

        var spawner = PatientManager.Instance;
        if (!spawner.Exists()) return;
        var patients = spawner.patients;
        for (var i = 0; i < patients.Count; i++)
        {
            var p = patients[i];
            // Both lists keep arrival order and lose the same patients, so the patient is usually at the same place.
            var index = i < tracked.Count && ReferenceEquals(tracked[i].Patient, p) ? i : IndexOf(p);
            if (index < 0)
            {
                PatientsSpawned++;
                tracked.Add(new Tracked(p, false));
                index = tracked.Count - 1;
            }
            if (!tracked[index].Paid && p.workState == AIWorkState.Exit)
            {
                PatientsPaid++;
                longestGap = Math.Max(longestGap, now - lastPaymentAt);
                lastPaymentAt = now;
                tracked[index] = new Tracked(p, true);
            }
        }
    }

    private int IndexOf(PatientController p)
    {
        for (var i = 0; i < tracked.Count; i++)
            if (ReferenceEquals(tracked[i].Patient, p)) return i;
        return -1;
    }

    private void ObserveRooms(double time)
    {
        if (!hospital.Exists()) return;
        var rooms = hospital.hospitalRooms;
        for (var i = 0; i < rooms.Count && i < roomPrices.Length; i++)
        {
            var room = rooms[i];
            if (room.buyPrice < roomPrices[i]) MoneySpent += roomPrices[i] - room.buyPrice;
            roomPrices[i] = room.buyPrice;
            if (room.isUnlocked && !roomOpen[i]) RoomsUnlocked.Add(new RoomUnlock(room.id, room.roomType.ToString(), Math.Round(time, 3)));
            roomOpen[i] = room.isUnlocked;
        }
    }

    /// <summary>Upgrade steps are read from the stored levels (the record every purchase writes first), their prices from the tables.</summary>
    private void ObserveUpgrades()
    {
        if (!game.Exists()) return;
        var stored = game.gameData.upgradeDataProperties;
        var tables = UpgradeManager.Instance;
        for (var i = 0; i < stored.Count && i < speedLevels.Length; i++)
        {
            var s = stored[i];
            var table = tables.Exists() ? tables.Find(s.type, s.roomType) : null;
            MoneySpent += StepsBought(ref speedLevels[i], s.speedLevel, table?.speedUpgradePrices);
            MoneySpent += StepsBought(ref capacityLevels[i], s.capacityLevel, table?.capacityUpgradePrices);
        }
    }

    /// <summary>Counts the steps from the level seen last to <paramref name="level"/> and returns what they cost.</summary>
    private double StepsBought(ref int seen, int level, List<float>? prices)
    {
        var cost = 0.0;
        for (var k = seen; k < level; k++)
        {
            UpgradesBought++;
            FirstUpgradeAt ??= Math.Round(now, 3);
            if (prices is not null && k >= 1 && k - 1 < prices.Count) cost += prices[k - 1];
        }
        seen = level;
        return cost;
    }

    private readonly record struct Tracked(PatientController Patient, bool Paid);
}

/// <summary>A level completed during a run: the level number shown to the player, the scene's name, and when (game seconds).</summary>
public sealed record LevelCompletion(int Level, string Scene, double AtSeconds);

/// <summary>A room that opened during a run, and when (game seconds).</summary>
public sealed record RoomUnlock(int Id, string Type, double AtSeconds);

/// <summary>The hospital at one moment: money total, patients standing in queues, carried, and inside rooms.</summary>
public sealed record TimelineSample(double Time, double Money, int PatientsWaiting, int Carried, int InTreatment);
