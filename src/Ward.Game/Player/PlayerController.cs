using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Async;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Time;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Presentation;
using Ward.Game.Tutorial;
using Ward.Game.Util;

namespace Ward.Game.Player;

/// <summary>
/// The player's carrying logic, on the player object next to <see cref="JoystickMovement"/>. Touching a
/// waiting patient picks it up into a stack above the character; standing in a room's drop zone hands over,
/// one every <see cref="patientDropTime"/>, the carried patients whose next room that is. The same contacts
/// buy rooms, open the upgrade panel and collect money; the component also keeps the player's need panel and
/// the tutorial arrow. Rooms recognise the player by this component.
/// </summary>
public sealed class PlayerController : Singleton<PlayerController>
{
    public const string CarryingParam = "Carrying";
    public const string PatientDropAreaTag = "PatientDropArea";
    public const string UpgradeAreaTag = "UpgradeArea";

    // An upgrade or purchase zone swells while the player is in it and returns to its resting size after.
    private const float ZoneEnterScale = 1.8f;
    private const float ZoneEnterTime = 0.2f;
    private const float ZoneRestScale = 1.3f;
    private const float ZoneExitTime = 0.1f;

    // A dropped patient slides onto its queue slot in this time.
    private const float DropSlideTime = 0.1f;

    private const float CashDeskTutorialTime = 4f;
    private const float LetsStartTutorialTime = 2f;

    /// <summary>Receives the bool "Carrying".</summary>
    public Animator? animator;

    /// <summary>Most patients carried at once (0 forbids every pickup).</summary>
    public int patientCarryCapacity;

    /// <summary>Easing rate of the stacked patients, per second (1 to 100).</summary>
    public float carriedPatientsMoveLerpSpeed;

    /// <summary>Vertical distance between two stacked patients, in world units (0 to 10).</summary>
    public float distBetweenPatients;

    /// <summary>Position and rotation of the lowest carried patient.</summary>
    public Transform patientCarryPoint = null!;

    /// <summary>The player's world-space panel holder; turned to face the camera each frame.</summary>
    public Transform? canvas;

    /// <summary>Carried patients in pickup order; index 0 is the lowest in the stack.</summary>
    [NotSceneData] public List<PatientController> carryingPatients = [];

    /// <summary>Seconds of standing in drop zones between two drop attempts.</summary>
    public float patientDropTime = 0.5f;

    /// <summary>Time gathered towards the next drop attempt; kept when the player leaves a zone.</summary>
    [NotSceneData] public float patientDropTimer;

    /// <summary>The upgrade panel was opened from the upgrade zone the player stands in.</summary>
    [NotSceneData] public bool isUpgradeOpened;

    /// <summary>The player's need-panel entries, one per room type a carried patient can need next.</summary>
    public List<RoomAndPatientCountToGoThatRoom> roomAndPatients = [];

    /// <summary>Background of the player's need panel.</summary>
    public Image? needPanel;

    /// <summary>Backgrounds for 1, 2, 3 and 4 or more visible entries.</summary>
    public List<string> needPanelBgs = [];

    /// <summary>The arrow shown at the player's position during tutorial steps.</summary>
    public SceneObject? tutorialArrow;

    /// <summary>What the arrow points at.</summary>
    [NotSceneData] public SceneObject? arrowTarget;

    /// <summary>The target's position with the Y replaced by the arrow's height.</summary>
    [NotSceneData] public Vector3 arrowTargetLookPos;

    /// <summary>The arrow is in use.</summary>
    [NotSceneData] public bool showArrow;

    private JoystickMovement? movement;

    /// <summary>The movement component of the player object.</summary>
    public JoystickMovement? Movement => movement.Exists() ? movement : movement = GetComponent<JoystickMovement>();

    /// <summary>Each frame: lays out the stack, places the arrow, turns the panel holder to the camera.</summary>
    protected override void OnFrame()
    {
        CarryPatients();
        MoveTutorialArrow();
        if (canvas.Exists()) CameraManager.Instance?.LookAtCam(canvas);
    }

    /// <summary>A contact began: an upgrade zone swells.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(UpgradeAreaTag)) return;
        var zone = other.Transform;
        zone.KillTweens();
        zone.TweenScale(ZoneEnterScale, ZoneEnterTime);
    }

    /// <summary>Each physics step of a contact: pickup, drop, then purchase or upgrade panel, each tested on its own.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        var patient = other.GetComponent<PatientController>();
        if (patient is not null) TakeThePatient(patient);

        if (other.CompareTag(PatientDropAreaTag))
        {
            var room = other.Transform.Parent?.Parent?.SceneObject.GetComponent<HospitalRoom>();
            if (room is not null) DropThePatients(room);
        }

        if (other.CompareTag(UpgradeAreaTag)) StayInUpgradeArea(other.Transform);
    }

    /// <summary>A contact ended: an upgrade zone shrinks back and may open the panel again; walking off money collects the stack.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(UpgradeAreaTag))
        {
            var zone = other.Transform;
            zone.KillTweens();
            zone.TweenScale(ZoneRestScale, ZoneExitTime);
            isUpgradeOpened = false;
        }

        if (other.GetComponent<Money>() is not null) MoneyManager.Instance?.PlayerCollectMoneyStack();
    }

    /// <summary>Starts pointing the tutorial arrow at <paramref name="at"/>; it shows while the target is off screen.</summary>
    public void OpenTutorialArrow(SceneObject at)
    {
        arrowTarget = at;
        showArrow = true;
        if (tutorialArrow is null) return;
        var p = at.Transform.Position;
        arrowTargetLookPos = new Vector3(p.X, tutorialArrow.Transform.Position.Y, p.Z);
        tutorialArrow.SetActive(true);
    }

    /// <summary>Stops and hides the tutorial arrow.</summary>
    public void CloseTurorialArrow()
    {
        showArrow = false;
        tutorialArrow?.SetActive(false);
    }

    /// <summary>Stacks the carried patients upwards from the carry point; each above the lowest eases towards its place.</summary>
    private void CarryPatients()
    {
        if (carryingPatients.Count == 0) return;
        var t = Math.Clamp(carriedPatientsMoveLerpSpeed * GameTime.DeltaTime, 0f, 1f);
        for (var i = 0; i < carryingPatients.Count; i++)
        {
            var patient = carryingPatients[i].Transform;
            if (i == 0)
            {
                patient.SetPositionAndRotation(patientCarryPoint.Position, patientCarryPoint.Rotation);
                continue;
            }
            var below = carryingPatients[i - 1].Transform;
            var place = below.Position + new Vector3(0, distBetweenPatients, 0);
            patient.Position = Vector3.Lerp(patient.Position, place, t);
            patient.Rotation = Quaternion.Lerp(patient.Rotation, below.Rotation, t);
        }
    }

    /// <summary>Picks up a waiting patient, if it may be picked up and the stack has room.</summary>
    private void TakeThePatient(PatientController patient)
    {
        if (carryingPatients.Contains(patient) || patient.workState != AIWorkState.Stay
            || carryingPatients.Count >= patientCarryCapacity || !patient.canPlayerMoveMe || patient.roomsToGo.Count == 0)
            return;

        var tutorial = TutorialManager.Instance;
        if (tutorial is not null)
        {
            if (tutorial.IsTutorialDone(TutorialSteps.GoToMedExam)) ShowCashDeskTutorial().Forget();
            else
            {
                tutorial.CloseTutorial(TutorialSteps.TakePatient);
                tutorial.OpenTutorial(TutorialSteps.GoToMedExam, true);
            }
        }

        carryingPatients.Add(patient);
        patient.OnMoveByPlayer();

        var next = patient.roomsToGo[0];
        var room = patient.lastEnteredRoom;
        if (room is not null)
        {
            if (room.exitPatients.Remove(patient)) room.FixExitQueue();
            else room.waitingPatients.Remove(patient);
            room.PatientEditNeedPanel(next, true);
        }

        CountNeed(next, +1);
        animator?.SetBool(CarryingParam, true);
    }

    /// <summary>
    /// One drop attempt at <paramref name="room"/> once the drop timer is full: the lowest carried patient whose
    /// next room it is joins the room's queue (the pay queue at the cash desk). A full or locked room stops the timer.
    /// </summary>
    private void DropThePatients(HospitalRoom room)
    {
        if (carryingPatients.Count == 0) return;
        var queued = room.roomType == RoomTypes.CashDesk ? room.exitPatients.Count : room.waitingPatients.Count;
        if (queued >= room.capacity || !room.isUnlocked) return;

        patientDropTimer += GameTime.DeltaTime;
        if (patientDropTimer < patientDropTime) return;

        PatientController? patient = null;
        for (var i = 0; i < carryingPatients.Count; i++)
        {
            if (carryingPatients[i].roomsToGo[0] != room.roomType) continue;
            patient = carryingPatients[i];
            break;
        }

        if (patient is not null)
        {
            var next = patient.roomsToGo[0];
            patient.OnDroppedBack(StateFor(room.roomType));

            var tutorial = TutorialManager.Instance;
            if (tutorial is not null)
            {
                if (tutorial.IsTutorialDone(TutorialSteps.GoToMedExam)) LetsStartTutorial().Forget();
                else tutorial.CloseTutorial(TutorialSteps.GoToMedExam);
            }

            // The slot is asked for after the append: it is the one of the patient's new place.
            Vector3 slot;
            if (room.roomType == RoomTypes.CashDesk)
            {
                room.exitPatients.Add(patient);
                slot = room.GetAIExitPoint();
            }
            else
            {
                room.waitingPatients.Add(patient);
                slot = room.GetAIEntrancePoint(false);
            }
            patient.Transform.TweenMove(slot, DropSlideTime);

            CountNeed(next, -1);
            carryingPatients.Remove(patient);
            if (carryingPatients.Count == 0) animator?.SetBool(CarryingParam, false);
        }

        patientDropTimer = 0;
    }

    /// <summary>
    /// Standing in a purchase/upgrade zone: when standing still, the zone's upgrade display shown and the panel not
    /// yet opened in this visit, opens the upgrade panel; otherwise, while the purchase display shows, pays one
    /// instalment of the room (which itself pays only while the player stands still).
    /// </summary>
    private void StayInUpgradeArea(Transform zone)
    {
        if (zone.ChildCount == 0) return;
        var holder = zone.GetChild(0);
        var purchase = holder.ChildCount > 0 ? holder.GetChild(0).SceneObject : null;
        var upgrade = holder.ChildCount > 1 ? holder.GetChild(1).SceneObject : null;

        if (Movement?.moveState == MoveState.NotMoving && !isUpgradeOpened && upgrade is { ActiveInHierarchy: true })
        {
            UIManager.Instance?.OpenRoomUpgradePanel();
            isUpgradeOpened = true;
        }
        else if (purchase is { ActiveInHierarchy: true })
        {
            zone.Parent?.SceneObject.GetComponent<HospitalRoom>()?.BuyRoom();
        }
    }

    /// <summary>Counts one carried patient more or fewer needing <paramref name="type"/> next and redraws the panel.</summary>
    private void CountNeed(RoomTypes type, int change)
    {
        var entry = RoomAndPatientCountToGoThatRoom.Find(roomAndPatients, type);
        if (entry is not null) entry.patientsCountToGo += change;
        EditNeedPanel();
    }

    /// <summary>Redraws the player's need panel from its counts.</summary>
    private void EditNeedPanel()
    {
        if (needPanel is not null) RoomAndPatientCountToGoThatRoom.Refresh(roomAndPatients, needPanel, needPanelBgs);
    }

    /// <summary>Each frame while the arrow is in use: it stands at the player pointing at its target, only while the target is off screen.</summary>
    private void MoveTutorialArrow()
    {
        if (!showArrow || tutorialArrow is null) return;
        if (!arrowTarget.Exists())
        {
            if (tutorialArrow.ActiveSelf) tutorialArrow.SetActive(false);
            return;
        }

        var camera = Camera.Main;
        var visible = camera is not null && camera.IsRendererVisible(arrowTarget.GetComponent<MeshRenderer>());
        if (visible)
        {
            if (tutorialArrow.ActiveSelf) tutorialArrow.SetActive(false);
            return;
        }

        if (!tutorialArrow.ActiveSelf) tutorialArrow.SetActive(true);
        var arrow = tutorialArrow.Transform;
        var height = arrow.Position.Y;
        arrowTargetLookPos.Y = height;
        arrow.LookAt(arrowTargetLookPos);
        var player = Transform.Position;
        arrow.Position = new Vector3(player.X, height, player.Z);
    }

    private static AIWorkState StateFor(RoomTypes type) => type switch
    {
        RoomTypes.MedicalExamination => AIWorkState.GoToMedicalExamination,
        RoomTypes.Radiology => AIWorkState.GoToRadiology,
        RoomTypes.OperatingRoom => AIWorkState.GoToOperatingRoom,
        RoomTypes.Pharmacy => AIWorkState.GoToPharmacy,
        _ => AIWorkState.GoToCashDesk,
    };

    /// <summary>After the treated patient is picked up: shows the cash desk for a while, then asks for the drop there.</summary>
    private async Task ShowCashDeskTutorial()
    {
        var tutorial = TutorialManager.Instance!;
        if (tutorial.IsTutorialDone(TutorialSteps.TakePatientFromMedExam)) return;
        tutorial.CloseTutorial(TutorialSteps.TakePatientFromMedExam);
        tutorial.OpenTutorial(TutorialSteps.ShowCashDesk, true);
        await Wait.Seconds(CashDeskTutorialTime);
        tutorial.CloseTutorial(TutorialSteps.ShowCashDesk);
        tutorial.OpenTutorial(TutorialSteps.DropThePatientCashDesk, true);
    }

    /// <summary>After the drop at the cash desk: the last step shows briefly and ends the tutorial.</summary>
    private async Task LetsStartTutorial()
    {
        var tutorial = TutorialManager.Instance!;
        if (tutorial.IsTutorialDone(TutorialSteps.DropThePatientCashDesk)) return;
        tutorial.CloseTutorial(TutorialSteps.DropThePatientCashDesk);
        tutorial.OpenTutorial(TutorialSteps.LetsStart, true);
        await Wait.Seconds(LetsStartTutorialTime);
        tutorial.CloseTutorial(TutorialSteps.LetsStart);
    }
}
