using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Tutorial;

namespace Ward.Game.Hospital;

/// <summary>
/// One room of the hospital. Treatment rooms call the head of their entrance queue in, treat it for
/// <see cref="treatTime"/> and release it to their exit queue. The cash desk is also the information
/// desk: its entrance points are the free desk slots and <see cref="waitingPatients"/> the desk queue,
/// while <see cref="exitPatients"/> is the pay queue, paid one patient per second.
/// Locked rooms show a purchase display and are bought in instalments.
/// </summary>
public sealed class HospitalRoom : Behaviour
{
    // Each room visited is worth this much per second of the cash desk's treatment time.
    private const float PaymentPerRoomSecond = 80f;
    private const float PaymentInterval = 1f;
    private const float MaxInstalment = 20f;
    private const float QueueStepPause = 0.2f;
    private const float ShortWalkTime = 0.3f;
    private const float ReleasePause = 0.5f;
    private const float NeedPanelTurnDelay = 0.5f;
    private const float DoorSwingTime = 0.3f;
    private const float PopTime = 0.075f;
    private const float PopScale = 1.1f;
    private const float ProgressTime = 0.1f;

    // Outside a finished tutorial every room treats this fast, so the guided patient is quickly done.
    private const float TutorialTreatTime = 1f;

    public const string ExamineParam = "Examine";
    public const string TakeMedicineTrigger = "TakeMedicine";

    /// <summary>Key of the room's unlock record.</summary>
    public int id;

    /// <summary>Price still to pay to unlock the room.</summary>
    public float buyPrice;

    /// <summary>Full price, taken from <see cref="buyPrice"/> as the scene sets it.</summary>
    [NotSceneData] public float startPrice;

    public bool isUnlocked;
    public RoomTypes roomType;
    public Doctor? doctor;

    /// <summary>Entrance-queue slots; at the cash desk the pool of free desk slots.</summary>
    public List<Transform> patientEntrancePoints = [];

    /// <summary>Exit-queue slots; at the cash desk the pay-queue slots.</summary>
    public List<Transform> patientExitPoints = [];

    /// <summary>Queue-length floor markers; child k of each shows the queue for capacity k + 1.</summary>
    public List<Transform> waitingLines = [];

    /// <summary>Entrance queue, head first; at the cash desk the desk queue.</summary>
    [NotSceneData] public List<PatientController> waitingPatients = [];

    /// <summary>Exit queue, head first; at the cash desk the pay queue.</summary>
    [NotSceneData] public List<PatientController> exitPatients = [];

    /// <summary>Treatment spot inside the room.</summary>
    public Transform patientRoomPoint = null!;

    /// <summary>The doctor's working spot.</summary>
    public Transform doctorMovePoint = null!;

    /// <summary>The doctor's resting spot, where it sits.</summary>
    public Transform doctorIdlePoint = null!;

    /// <summary>The door leaf; it swings about its local vertical axis.</summary>
    public Transform door = null!;

    /// <summary>The leaf's local rotation when open (degrees); a mirrored copy of a room swings its door the other way.</summary>
    [Mirrored(MirrorKind.Rotation)] public Vector3 doorOpenAngles = new(0, -110, 0);

    /// <summary>A bed that carries the patient during treatment; its first child marks its far position.</summary>
    public Transform? bed;

    /// <summary>True: the room's timer ends each treatment; false: only the doctor's animation does.</summary>
    public bool treatOnTimeEnd;

    /// <summary>After a treatment the doctor stays standing at its working spot while patients wait.</summary>
    public bool dontSitTheDoctorWhenPatientsWaiting;

    /// <summary>Treatment duration in seconds (a level value).</summary>
    [NotSceneData] public float treatTime;

    /// <summary>Time spent on the current treatment.</summary>
    [NotSceneData] public float treatTimer;

    /// <summary>Set when the doctor first reaches either of its spots; nothing resets it.</summary>
    [NotSceneData] public bool canTreat;

    /// <summary>Greatest length of each queue (a level value).</summary>
    [NotSceneData] public int capacity;

    /// <summary>The patient called in or under treatment; in neither queue.</summary>
    [NotSceneData] public PatientController? thePatientIndside;

    [NotSceneData] public bool isBedMoving;
    [NotSceneData] public bool isDoorOpen;
    [NotSceneData] public Vector3 bedStartPos;

    /// <summary>Seconds the door stays open after the last contact.</summary>
    [NotSceneData] public float doorCloseTime = 1f;

    [NotSceneData] public float doorCloseTimer;

    /// <summary>Time gathered toward the next payment; only while someone waits to pay.</summary>
    [NotSceneData] public float cashDeskTimer;

    /// <summary>The purchase display, shown while the room is locked.</summary>
    public SceneObject? buyUI;

    /// <summary>Fill of the paid share of the price.</summary>
    public Image? buyProgress;

    /// <summary>The remaining price.</summary>
    public Text? priceText;

    /// <summary>Need-panel entries, in display order.</summary>
    public List<RoomAndPatientCountToGoThatRoom> roomAndPatients = [];

    /// <summary>The need panel's background; shown or hidden as a whole.</summary>
    public Image needPanel = null!;

    /// <summary>Background sprites for one, two, three, and four or more icons.</summary>
    public List<string> needPanelBgs = [];

    /// <summary>False while the purchase display pops; a pop asked for meanwhile is dropped.</summary>
    [NotSceneData] public bool canShakeBuyUIScale = true;

    private Action? popBack;
    private Action? popDone;

    /// <summary>Scene start: links the doctor, applies the stored and level state, then turns the need panel to the camera.</summary>
    protected override void OnStart() => SetUp().Forget();

    /// <summary>Each frame: call-in, treatment timer, door closing, payment.</summary>
    protected override void OnFrame()
    {
        CallPatient();
        Treating();
        CloseDoor();
        CashDesk();
    }

    /// <summary>Each physics step while the player or a patient stands in the room's trigger volume: keeps the door open.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<PlayerController>() is not null || other.GetComponent<PatientController>() is not null)
            OpenDoor();
    }

    /// <summary>True when the entrance queue (at the cash desk: the desk queue) holds <see cref="capacity"/> or more.</summary>
    public bool IsFull() => waitingPatients.Count >= capacity;

    /// <summary>
    /// With <paramref name="rndm"/>, a random free desk slot, drawn from all but the last one unless it is
    /// the only one left; otherwise the slot of the last patient of the entrance queue.
    /// </summary>
    public Vector3 GetAIEntrancePoint(bool rndm)
    {
        var index = rndm ? World.Random.Next(0, patientEntrancePoints.Count - 1) : waitingPatients.Count - 1;
        return patientEntrancePoints[index].Position;
    }

    /// <summary>The slot of the last patient of the exit queue.</summary>
    public Vector3 GetAIExitPoint() => ExitPoint(exitPatients.Count - 1);

    /// <summary>Moves the entrance queue up, one patient after the other, 0.2 s apart. Returns at once.</summary>
    public void FixEnterQueue() => MoveEntranceQueueUp().Forget();

    /// <summary>Sends every patient of the exit queue to its slot; one already standing takes a short walk.</summary>
    public void FixExitQueue()
    {
        for (var i = 0; i < exitPatients.Count; i++)
        {
            var p = exitPatients[i];
            var slot = ExitPoint(i);
            p.agent.SetDestination(slot);
            if (p.animator.GetBool(PatientController.MoveParam)) p.movePoint = slot;
            else MovePatient(p).Forget();
        }
    }

    /// <summary>Ends the treatment of the patient inside and, after half a second, sends it to its exit slot. Returns at once.</summary>
    public void Treat() => EndTreatment().Forget();

    /// <summary>Sends the doctor to its working spot (to examine) or to its resting spot (to sit).</summary>
    public void MoveDoctor(bool playExamAnim) =>
        doctor!.Move(playExamAnim ? doctorMovePoint : doctorIdlePoint, playExamAnim);

    /// <summary>Counts one patient more (or, with <paramref name="isOut"/>, one fewer) needing <paramref name="roomToGo"/> next.</summary>
    public void PatientEditNeedPanel(RoomTypes roomToGo, bool isOut)
    {
        var entry = RoomAndPatientCountToGoThatRoom.Find(roomAndPatients, roomToGo);
        if (entry is not null) entry.patientsCountToGo += isOut ? -1 : 1;
        EditNeedPanel();
    }

    /// <summary>Redraws the need panel from its counts.</summary>
    public void EditNeedPanel() => RoomAndPatientCountToGoThatRoom.Refresh(roomAndPatients, needPanel, needPanelBgs);

    /// <summary>Loads the purchase state from the room's unlock record, initialising the record on first use.</summary>
    public void GetData()
    {
        var data = GameManager.Instance!.gameData;
        startPrice = buyPrice;
        var record = data.FindUnlock(id)!;
        if (record.isSetted)
        {
            buyPrice = record.price;
            isUnlocked = record.isUnlocked;
        }
        else
        {
            record.isSetted = true;
            record.price = buyPrice;
        }
        if (isUnlocked)
        {
            buyUI?.SetActive(false);
            HospitalManager.Instance!.unlockedRooms.Add(roomType);
        }
        else buyUI?.SetActive(true);
        data.SetData();
    }

    /// <summary>Applies the room type's capacity and treatment time of its stored upgrade levels; 1 s treatments during the tutorial.</summary>
    public void SetProperties()
    {
        var levels = GameManager.Instance!.gameData.FindUpgrade(UpgradeTypes.Room, roomType)!;
        var table = UpgradeManager.Instance!.Find(UpgradeTypes.Room, roomType)!;
        // A stored level beyond the table (a shorter table than when it was bought, or a damaged record) takes the top value.
        capacity = table.capacityLevelValues[Math.Clamp(levels.capacityLevel, 1, table.capacityLevelValues.Count) - 1];
        treatTime = table.speedLevelValues[Math.Clamp(levels.speedLevel, 1, table.speedLevelValues.Count) - 1];
        if (!Prefs.HasKey(TutorialManager.TutorialPlayKey)) treatTime = TutorialTreatTime;
        SetWaitPoints();
    }

    /// <summary>Shows the remaining price and fills the progress to the paid share.</summary>
    public void SetBuyUI()
    {
        if (priceText is not null) priceText.text = MoneyFormat.Format(buyPrice);
        if (buyProgress is null) return;
        Tweens.Kill(buyProgress);
        buyProgress.TweenFill((startPrice - buyPrice) / startPrice, ProgressTime);
    }

    /// <summary>
    /// One instalment toward the price: the least of the remaining price, 20 and the money total, only
    /// while the player stands still. Unlocks the room once the price is paid; stores every payment.
    /// </summary>
    public void BuyRoom()
    {
        var money = MoneyManager.Instance!;
        var total = money.GetTotalMoney();
        if (total <= 0 || PlayerMovement() == MoveState.Moving) return;
        var instalment = MathF.Min(MathF.Min(buyPrice, MaxInstalment), total);
        var data = GameManager.Instance!.gameData;
        var record = data.FindUnlock(id)!;
        money.SetMoney(-instalment);
        buyPrice -= instalment;
        record.price = buyPrice;
        SetBuyUI();
        ScalePopAnimation();
        if (buyPrice <= 0)
        {
            UnlockRoom();
            record.isUnlocked = true;
        }
        data.SetData();
    }

    /// <summary>Pops the purchase display to 1.1 times its size and back in 0.15 s.</summary>
    public void ScalePopAnimation()
    {
        if (!canShakeBuyUIScale || buyUI is null) return;
        canShakeBuyUIScale = false;
        var t = buyUI.Transform;
        t.KillTweens();
        // A purchase pops every 0.15 s while it lasts: the two steps are made once, not per pop.
        popBack ??= () => buyUI?.Transform.TweenScale(Vector3.One, PopTime).OnComplete(popDone);
        popDone ??= () => canShakeBuyUIScale = true;
        t.TweenScale(Vector3.One * PopScale, PopTime).OnComplete(popBack);
    }

    /// <summary>Opens the room for patients: its type joins the open rooms and the purchase display goes.</summary>
    public void UnlockRoom()
    {
        if (isUnlocked) return;
        isUnlocked = true;
        HospitalManager.Instance!.unlockedRooms.Add(roomType);
        buyUI?.SetActive(false);
        SetWaitPoints();
    }

    /// <summary>Shows, on each queue marker, the child for the current capacity (open rooms only).</summary>
    public void SetWaitPoints()
    {
        if (!isUnlocked) return;
        foreach (var line in waitingLines)
        {
            for (var i = 0; i < line.ChildCount; i++) line.GetChild(i).SceneObject.SetActive(false);
            if (capacity >= 1 && capacity <= line.ChildCount) line.GetChild(capacity - 1).SceneObject.SetActive(true);
        }
    }

    /// <summary>Opens the door (open rooms only) or keeps it open.</summary>
    public void OpenDoor()
    {
        doorCloseTimer = 0;
        if (isDoorOpen || !isUnlocked) return;
        isDoorOpen = true;
        door.KillTweens();
        door.TweenLocalRotate(doorOpenAngles, DoorSwingTime);
    }

    private async Task SetUp()
    {
        if (doctor is not null) doctor.room = this;
        GetData();
        SetProperties();
        if (!isUnlocked) SetBuyUI();

        await Wait.Seconds(NeedPanelTurnDelay);
        var holder = needPanel.Transform.Parent?.Parent;
        if (holder is not null) CameraManager.Instance!.LookAtCam(holder);
    }

    private void CallPatient()
    {
        if (thePatientIndside is not null || waitingPatients.Count == 0 || roomType == RoomTypes.CashDesk) return;
        var p = waitingPatients[0];
        thePatientIndside = p;
        var spot = patientRoomPoint.Position;
        p.canGoInRoom = true;
        p.movePoint = spot;
        p.lastEnteredRoom = this;
        p.animator.SetBool(PatientController.MoveParam, true);
        p.agent.SetDestination(spot);
        waitingPatients.RemoveAt(0);
        FixEnterQueue();
    }

    private async Task MoveEntranceQueueUp()
    {
        for (var i = 0; i < waitingPatients.Count; i++)
        {
            var p = waitingPatients[i];
            p.agent.SetDestination(patientEntrancePoints[i].Position);
            p.animator.SetBool(PatientController.MoveParam, true);
            await Wait.Seconds(QueueStepPause);
            if (i < waitingPatients.Count) waitingPatients[i].animator.SetBool(PatientController.MoveParam, false);
        }
    }

    private void Treating()
    {
        var p = thePatientIndside;
        if (p is null || exitPatients.Count >= capacity || !canTreat || !p.canTreatMe || !treatOnTimeEnd
            || roomType == RoomTypes.CashDesk) return;
        MoveTheBed(p);
        treatTimer += GameTime.DeltaTime;
        if (treatTimer < treatTime) return;
        if (roomType == RoomTypes.Pharmacy)
        {
            // The doctor's medicine animation hands the medicine over and ends the treatment by its events.
            doctor!.animator.SetTrigger(TakeMedicineTrigger);
            treatTimer = 0;
        }
        else Treat();
    }

    /// <summary>Rides the patient on the bed to its far position and back, each way in a third of the treatment time.</summary>
    private void MoveTheBed(PatientController p)
    {
        if (isBedMoving || bed is null) return;
        StartBedMotion(p, bed);
    }

    // Apart from the test above, because the closure the tweens capture is made on entry to the method that
    // declares it: the treatment timer asks every frame whether the bed should start.
    private void StartBedMotion(PatientController p, Transform b)
    {
        bedStartPos = b.Position;
        isBedMoving = true;
        p.Transform.SetParent(b);
        var leg = treatTime / 3f;
        var start = bedStartPos;
        b.TweenMove(b.GetChild(0).Position, leg)
            .OnComplete(() => b.TweenMove(start, leg).OnComplete(() => p.Transform.SetParent(null)));
    }

    private async Task EndTreatment()
    {
        var p = thePatientIndside;
        // An animation event may end a treatment that already ended (or never began): nothing to release then.
        if (p is null || exitPatients.Contains(p)) return;

        exitPatients.Add(p);
        p.movePoint = GetAIExitPoint();
        p.animator.SetBool(PatientController.LayingToBedParam, false);
        p.animator.SetBool(PatientController.LayToMrParam, false);
        if (waitingPatients.Count > 0 && dontSitTheDoctorWhenPatientsWaiting) doctor!.animator.SetBool(ExamineParam, false);
        else MoveDoctor(false);
        treatTimer = 0;
        p.canTreatMe = false;

        await Wait.Seconds(ReleasePause);

        p.canExitRoom = true;
        p.agent.Enabled = true;
        p.agent.SetDestination(p.movePoint);
        p.animator.SetBool(PatientController.MoveParam, true);
        thePatientIndside = null;
        isBedMoving = false;
    }

    private void CloseDoor()
    {
        if (!isDoorOpen || roomType == RoomTypes.CashDesk) return;
        doorCloseTimer += GameTime.DeltaTime;
        if (doorCloseTimer < doorCloseTime) return;
        isDoorOpen = false;
        door.KillTweens();
        door.TweenLocalRotate(Vector3.Zero, DoorSwingTime);
    }

    private void CashDesk()
    {
        if (roomType != RoomTypes.CashDesk || exitPatients.Count == 0) return;
        cashDeskTimer += GameTime.DeltaTime;
        if (cashDeskTimer < PaymentInterval) return;
        var p = exitPatients[0];
        p.canExitRoom = true;
        MoneyManager.Instance!.CreateMoneyStack(treatTime * p.roomsVisited.Count * PaymentPerRoomSecond);
        exitPatients.RemoveAt(0);
        FixExitQueue();
        cashDeskTimer = 0;
    }

    private static async Task MovePatient(PatientController p)
    {
        p.animator.SetBool(PatientController.MoveParam, true);
        await Wait.Seconds(ShortWalkTime);
        p.animator.SetBool(PatientController.MoveParam, false);
    }

    /// <summary>
    /// Exit slot <paramref name="index"/>. A room whose treatments end only by the doctor's animation can
    /// queue more patients than it has exit slots; the extra ones stand at the last slot.
    /// </summary>
    private Vector3 ExitPoint(int index) => patientExitPoints[Math.Clamp(index, 0, patientExitPoints.Count - 1)].Position;

    private static MoveState PlayerMovement() =>
        PlayerController.Instance!.GetComponent<JoystickMovement>()!.moveState;
}
