using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Core;
using Ward.Game.Tutorial;
using Ward.Game.Util;

namespace Ward.Game.Hospital;

/// <summary>
/// The spawner: makes a patient at a fixed interval while the information desk has room, each with a
/// copy of a random itinerary of the current level, and keeps the registry of living patients.
/// Idle until the tutorial is over.
/// </summary>
public sealed class PatientManager : Singleton<PatientManager>
{
    /// <summary>The living patients; each adds itself in its first frame and leaves when destroyed.</summary>
    [NotSceneData] public List<PatientController> patients = [];

    /// <summary>Template every patient is made from.</summary>
    public PatientController patient = null!;

    /// <summary>Where patients appear, and where leaving patients walk to and vanish.</summary>
    public Transform patientSpawnPoint = null!;

    /// <summary>Parent of every spawned patient.</summary>
    public Transform patientsParentTransform = null!;

    /// <summary>Spawn interval in seconds.</summary>
    public float autoSpawnTime;

    /// <summary>Time gathered toward the next spawn; stands still while the desk is full.</summary>
    [NotSceneData] public float autoSpawnTimer;

    [NotSceneData] public bool canAutoSpawn;

    /// <summary>Creation: the spawner runs only once the tutorial is over.</summary>
    protected override void OnSingletonCreated() => canAutoSpawn = Prefs.HasKey(TutorialManager.TutorialPlayKey);

    /// <summary>Each frame: counts toward the next spawn while the desk has room.</summary>
    protected override void OnFrame()
    {
        var desk = HospitalManager.Instance!.CashDesk;
        if (desk.IsFull() || !canAutoSpawn) return;
        autoSpawnTimer += GameTime.DeltaTime;
        if (autoSpawnTimer < autoSpawnTime) return;
        autoSpawnTimer = 0;
        SpawnPatient(LevelManager.Instance!.patients.RandomItem().roomsToGo);
    }

    /// <summary>Makes one patient at the spawn point with a copy of <paramref name="roomsToGo"/>.</summary>
    public void SpawnPatient(List<RoomTypes> roomsToGo)
    {
        var made = World.Instantiate(patient, patientSpawnPoint.Position, patient.Transform.Rotation, patientsParentTransform);
        made.roomsToGo = new List<RoomTypes>(roomsToGo);
    }
}
