using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Hospital;

/// <summary>One patient: a small state machine that walks it between the desk, the rooms' queues and the exit.</summary>
public sealed class PatientController : Behaviour
{
    /// <summary>Rooms still to visit; entry 0 is the next one.</summary>
    public List<RoomTypes> roomsToGo = [];

    /// <summary>Rooms treated in, in visiting order; its length sets the payment.</summary>
    [NotSceneData] public List<RoomTypes> roomsVisited = [];

    [NotSceneData] public AIWorkState workState;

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

    /// <summary>The point whose reach the current state tests.</summary>
    [NotSceneData] public Vector3 movePoint;

    /// <summary>The desk slot the patient holds at the information desk.</summary>
    [NotSceneData] public Transform? informationDeskPoint;

    [NotSceneData] public bool canGoInRoom;
    [NotSceneData] public bool canExitRoom;
    [NotSceneData] public bool canTreatMe;

    /// <summary>The room in whose queues the patient stands.</summary>
    [NotSceneData] public HospitalRoom? lastEnteredRoom;
}
