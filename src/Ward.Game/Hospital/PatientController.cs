using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Async;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Tutorial;

namespace Ward.Game.Hospital;

/// <summary>
/// One patient: a state machine stepped once per frame. It walks to a desk slot and waits; once the
/// player drops it at a room it waits in that room's queue, walks in when called, is treated, walks to
/// the exit queue and waits again; dropped at the cash desk it pays, walks out and is removed.
/// Each state runs its entry action in the first frame after it was entered, and its per-frame test
/// in the frames after that.
/// </summary>
public sealed class PatientController : Behaviour
{
    // Reach radii: a desk slot or room spot counts as reached within 0.3, the spawn point within 0.5.
    private const float SpotReach = 0.3f;
    private const float SpawnReach = 0.5f;

    // Squared distance under which a desk slot is the one that was handed out.
    private const float SamePointSqr = 1e-10f;

    private const float PickUpPause = 0.05f;
    private const float TurnTime = 0.1f;

    public const string MoveParam = "Move";
    public const string LayingToBedParam = "LayingToBed";
    public const string LayToMrParam = "LayToMr";
    public const string OnThePlayerParam = "OnThePlayer";

    /// <summary>Rooms still to visit; entry 0 is the next one.</summary>
    public List<RoomTypes> roomsToGo = [];

    /// <summary>Rooms treated in, in visiting order; its length sets the payment.</summary>
    [NotSceneData] public List<RoomTypes> roomsVisited = [];

    [NotSceneData] public AIWorkState workState;

    /// <summary>The patient's own navigation agent, taken in its first frame.</summary>
    [NotSceneData] public NavAgent agent = null!;

    /// <summary>Bools "Move", "LayingToBed", "LayToMr" and "OnThePlayer".</summary>
    public Animator animator = null!;

    [NotSceneData] public bool isStay;
    [NotSceneData] public bool isExit;
    [NotSceneData] public bool isGoToInformationDesk;
    [NotSceneData] public bool isGoToMedicalExamination;
    [NotSceneData] public bool isGoToRadiology;
    [NotSceneData] public bool isGoToOperatingRoom;
    [NotSceneData] public bool isGoToPharmacy;
    [NotSceneData] public bool isGoToCashDesk;

    /// <summary>The player carries the patient; the state machine is paused.</summary>
    [NotSceneData] public bool isMovingByPlayer;

    /// <summary>From the second rest on, rooms that are not open are dropped from <see cref="roomsToGo"/>.</summary>
    [NotSceneData] public bool canEditRoomsToGo;

    /// <summary>The player may pick the patient up.</summary>
    public bool canPlayerMoveMe;

    /// <summary>Puff played after each pick-up and each drop.</summary>
    public ParticleEffect smokeFX = null!;

    /// <summary>The picture over the patient's head; its holder is hidden at each pick-up.</summary>
    public Image needImage = null!;

    /// <summary>The point whose reach the current state tests.</summary>
    [NotSceneData] public Vector3 movePoint;

    /// <summary>The desk slot the patient holds at the information desk.</summary>
    [NotSceneData] public Transform? informationDeskPoint;

    /// <summary>Called in by the room: may walk onto the treatment spot.</summary>
    [NotSceneData] public bool canGoInRoom;

    /// <summary>Released after treatment, or paid at the cash desk.</summary>
    [NotSceneData] public bool canExitRoom;

    /// <summary>Lies (or stands) ready to be treated.</summary>
    [NotSceneData] public bool canTreatMe;

    /// <summary>The room in whose queues the patient stands.</summary>
    [NotSceneData] public HospitalRoom? lastEnteredRoom;

    private Collider? ownCollider;

    // The desk may have no free slot when the patient arrives; it then waits for one where it stands.
    private bool hasDeskSlot;

    /// <summary>First frame: takes its agent, joins the spawner's registry and heads for the desk.</summary>
    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>()!;
        ownCollider = GetComponent<Collider>();
        PatientManager.Instance!.patients.Add(this);
        workState = AIWorkState.GoToInformationDesk;
    }

    /// <summary>Each frame: one step of the state machine, unless the player carries the patient.</summary>
    protected override void OnFrame()
    {
        if (isMovingByPlayer) return;
        switch (workState)
        {
            case AIWorkState.Stay:
                if (Enter(ref isStay)) EnterStay();
                break;
            case AIWorkState.Exit:
                if (Enter(ref isExit)) EnterExit();
                else if (Within(SpawnReach)) World.Destroy(SceneObject);
                break;
            case AIWorkState.GoToInformationDesk:
                if (Enter(ref isGoToInformationDesk)) EnterInformationDesk();
                else if (!hasDeskSlot) TakeDeskSlot();
                else if (Within(SpotReach)) workState = AIWorkState.Stay;
                break;
            case AIWorkState.GoToMedicalExamination:
                if (!Enter(ref isGoToMedicalExamination)) InRoom(RoomTypes.MedicalExamination);
                break;
            case AIWorkState.GoToRadiology:
                if (!Enter(ref isGoToRadiology)) InRoom(RoomTypes.Radiology);
                break;
            case AIWorkState.GoToOperatingRoom:
                if (!Enter(ref isGoToOperatingRoom)) InRoom(RoomTypes.OperatingRoom);
                break;
            case AIWorkState.GoToPharmacy:
                if (!Enter(ref isGoToPharmacy)) InRoom(RoomTypes.Pharmacy);
                break;
            case AIWorkState.GoToCashDesk:
                if (!Enter(ref isGoToCashDesk) && canExitRoom)
                {
                    canExitRoom = false;
                    workState = AIWorkState.Exit;
                }
                break;
        }
    }

    /// <summary>
    /// The player picks the patient up: it stops walking and reacting, and after a short pause hands
    /// its desk slot back. Returns at once.
    /// </summary>
    public void OnMoveByPlayer() => PickedUp().Forget();

    /// <summary>The player drops the patient at a room: it resumes in <paramref name="workToDoOnDropped"/>. Returns at once.</summary>
    public void OnDroppedBack(AIWorkState workToDoOnDropped) => Dropped(workToDoOnDropped).Forget();

    /// <summary>Each physics step in the entrance door's trigger volume: keeps the door open.</summary>
    protected override void OnTriggerStay(Collider other) => other.GetComponent<EntranceDoor>()?.OpenDoor();

    /// <summary>Destroyed: leaves the spawner's registry.</summary>
    protected override void OnDestroyed()
    {
        var spawner = PatientManager.Instance;
        if (spawner.Exists()) spawner.patients.Remove(this);
    }

    /// <summary>True the first time the state is seen: its mark is set and every other mark cleared.</summary>
    private bool Enter(ref bool mark)
    {
        if (mark) return false;
        isStay = isExit = isGoToInformationDesk = isGoToMedicalExamination = false;
        isGoToRadiology = isGoToOperatingRoom = isGoToPharmacy = isGoToCashDesk = false;
        mark = true;
        return true;
    }

    private bool Within(float reach) => Vector3.DistanceSquared(Transform.Position, movePoint) <= reach * reach;

    private void EnterStay()
    {
        agent.SetDestination(Transform.Position);
        animator.SetBool(MoveParam, false);
        canPlayerMoveMe = true;

        // At the desk the list stands as spawned; from the first treatment on, closed rooms are skipped.
        if (!canEditRoomsToGo) canEditRoomsToGo = true;
        else
        {
            var unlocked = HospitalManager.Instance!.unlockedRooms;
            for (var i = roomsToGo.Count - 1; i >= 0; i--)
                if (!unlocked.Contains(roomsToGo[i])) roomsToGo.RemoveAt(i);
        }

        // An itinerary that does not end with the cash desk can run empty; such a patient has no next room to show.
        if (roomsToGo.Count > 0) lastEnteredRoom?.PatientEditNeedPanel(roomsToGo[0], false);

        var tutorial = TutorialManager.Instance!;
        if (tutorial.IsTutorialDone(TutorialSteps.ShowCashDesk)) return;
        tutorial.OpenTutorial(tutorial.IsTutorialDone(TutorialSteps.TakePatient)
            ? TutorialSteps.TakePatientFromMedExam
            : TutorialSteps.TakePatient, false);
    }

    private void EnterInformationDesk()
    {
        var desk = HospitalManager.Instance!.CashDesk;
        lastEnteredRoom = desk;
        desk.waitingPatients.Add(this);
        TakeDeskSlot();
    }

    /// <summary>Takes a random free desk slot and walks to it; with none free, stands and tries again next frame.</summary>
    private void TakeDeskSlot()
    {
        var desk = HospitalManager.Instance!.CashDesk;
        var slots = desk.patientEntrancePoints;
        if (slots.Count == 0)
        {
            agent.SetDestination(Transform.Position);
            animator.SetBool(MoveParam, false);
            return;
        }
        movePoint = desk.GetAIEntrancePoint(true);
        for (var i = 0; i < slots.Count; i++)
        {
            if (Vector3.DistanceSquared(slots[i].Position, movePoint) >= SamePointSqr) continue;
            informationDeskPoint = slots[i];
            slots.RemoveAt(i);
            break;
        }
        hasDeskSlot = true;
        agent.SetDestination(movePoint);
        animator.SetBool(MoveParam, true);
    }

    /// <summary>Per-frame test of a room state: lying down on the treatment spot, then leaving at the exit slot.</summary>
    private void InRoom(RoomTypes room)
    {
        if (!Within(SpotReach)) return;
        if (canGoInRoom)
        {
            agent.SetDestination(Transform.Position);
            agent.Enabled = false;
            animator.SetBool(MoveParam, false);
            var facing = Vector3.Zero;
            switch (room)
            {
                case RoomTypes.MedicalExamination:
                    animator.SetBool(LayingToBedParam, true);
                    break;
                case RoomTypes.Radiology:
                    animator.SetBool(LayToMrParam, true);
                    facing = new Vector3(0, 180, 0);
                    break;
                case RoomTypes.OperatingRoom:
                    animator.SetBool(LayToMrParam, true);
                    facing = new Vector3(0, 180, 0);
                    Transform.TweenMove(movePoint, TurnTime);
                    break;
                case RoomTypes.Pharmacy:
                    canTreatMe = true;
                    break;
            }
            lastEnteredRoom!.MoveDoctor(true);
            canGoInRoom = false;
            Transform.TweenRotate(facing, TurnTime);
        }
        if (canExitRoom)
        {
            canExitRoom = false;
            roomsToGo.Remove(room);
            roomsVisited.Add(room);
            workState = AIWorkState.Stay;
        }
    }

    private void EnterExit()
    {
        movePoint = PatientManager.Instance!.patientSpawnPoint.Position;
        agent.SetDestination(movePoint);
        animator.SetBool(MoveParam, true);
    }

    private async Task PickedUp()
    {
        agent.Enabled = false;
        if (ownCollider is not null) ownCollider.Enabled = false;
        isMovingByPlayer = true;
        animator.SetBool(OnThePlayerParam, true);
        canPlayerMoveMe = false;

        await Wait.Seconds(PickUpPause);

        smokeFX.Play();
        needImage.Transform.Parent?.SceneObject.SetActive(false);
        if (informationDeskPoint is not null)
        {
            HospitalManager.Instance!.CashDesk.patientEntrancePoints.Add(informationDeskPoint);
            informationDeskPoint = null;
        }
    }

    private async Task Dropped(AIWorkState workToDoOnDropped)
    {
        animator.SetBool(OnThePlayerParam, false);
        agent.Enabled = true;
        if (ownCollider is not null) ownCollider.Enabled = true;
        isMovingByPlayer = false;
        workState = workToDoOnDropped;

        await Wait.Seconds(PickUpPause);

        smokeFX.Play();
    }
}
