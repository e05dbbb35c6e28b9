using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Hospital;

/// <summary>
/// One room of the hospital. Treatment rooms call patients in from their entrance queue, treat them
/// and release them to their exit queue; the cash desk is also the information desk and pays out.
/// </summary>
public sealed class HospitalRoom : Behaviour
{
    /// <summary>Key of the room's unlock record.</summary>
    public int id;

    /// <summary>Price still to pay to unlock the room.</summary>
    public float buyPrice;

    /// <summary>Full price.</summary>
    [NotSceneData] public float startPrice;

    public bool isUnlocked;
    public RoomTypes roomType;
    public Doctor? doctor;

    /// <summary>Entrance-queue slots; at the cash desk the pool of free desk slots.</summary>
    public List<Transform> patientEntrancePoints = [];

    /// <summary>Exit-queue slots; at the cash desk the pay-queue slots.</summary>
    public List<Transform> patientExitPoints = [];

    /// <summary>Queue-length floor markers; child k of each shows the queue for capacity k + 1.</summary>
    public List<SceneObject> waitingLines = [];

    /// <summary>Entrance queue, head first; at the cash desk the desk queue.</summary>
    [NotSceneData] public List<PatientController> waitingPatients = [];

    /// <summary>Exit queue, head first; at the cash desk the pay queue.</summary>
    [NotSceneData] public List<PatientController> exitPatients = [];

    /// <summary>Greatest length of each queue (a level value).</summary>
    [NotSceneData] public int capacity;

    /// <summary>True when the entrance queue (at the cash desk: the desk queue) is full.</summary>
    public bool IsFull() => waitingPatients.Count >= capacity;
}
