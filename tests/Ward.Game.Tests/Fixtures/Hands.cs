using Ward.Engine.Tweening;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Game.Tests.Fixtures;

/// <summary>
/// What the player's carrying logic does to patients and rooms when it picks a patient up and drops it
/// at a room, so that the hospital can be driven without a player character.
/// </summary>
internal static class Hands
{
    /// <summary>Picks a resting patient up, as the player does when it touches one.</summary>
    public static void PickUp(PatientController patient)
    {
        Assert.Equal(AIWorkState.Stay, patient.workState);
        Assert.True(patient.canPlayerMoveMe);
        patient.OnMoveByPlayer();
        if (patient.lastEnteredRoom is { } room)
        {
            if (room.exitPatients.Remove(patient)) room.FixExitQueue();
            else room.waitingPatients.Remove(patient);
            room.PatientEditNeedPanel(patient.roomsToGo[0], true);
        }
    }

    /// <summary>Drops a carried patient into the queue of <paramref name="room"/>, which must be its next room.</summary>
    public static void Drop(PatientController patient, HospitalRoom room)
    {
        Assert.Equal(room.roomType, patient.roomsToGo[0]);
        patient.OnDroppedBack(StateFor(room.roomType));
        if (room.roomType == RoomTypes.CashDesk)
        {
            room.exitPatients.Add(patient);
            patient.Transform.TweenMove(room.GetAIExitPoint(), 0.1f);
        }
        else
        {
            room.waitingPatients.Add(patient);
            patient.Transform.TweenMove(room.GetAIEntrancePoint(false), 0.1f);
        }
    }

    public static AIWorkState StateFor(RoomTypes type) => type switch
    {
        RoomTypes.MedicalExamination => AIWorkState.GoToMedicalExamination,
        RoomTypes.Radiology => AIWorkState.GoToRadiology,
        RoomTypes.OperatingRoom => AIWorkState.GoToOperatingRoom,
        RoomTypes.Pharmacy => AIWorkState.GoToPharmacy,
        _ => AIWorkState.GoToCashDesk,
    };
}
