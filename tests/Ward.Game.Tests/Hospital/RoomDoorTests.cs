/*
 * Checks the swing door of a room: contact opens it, a timer shuts it again, and lock state and
 * room type change that. One test samples the door while a carried patient walks in, the other
 * calls OpenDoor directly on a locked room and on the cash desk.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Game.Core;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

[Collection("Static state")]
public sealed class RoomDoorTests : QuietHospitalTests
{
    [Fact]
    public void An_open_room_opens_its_door_for_a_patient_and_closes_it_a_second_after_the_last_contact()
    {
        var exam = scene.Exam;
        scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Step(2);
        var patient = scene.Patients[0];
        scene.RunUntil(() => patient.isStay, 10, "the patient rests");
        Hands.PickUp(patient);
        scene.RunFor(0.1);
        Hands.Drop(patient, exam);

        double? opened = null, lastContact = null;
        float? openAngle = null;
        scene.RunUntil(() =>
        {
            var now = scene.Host.Clock.Time;
            if (exam.isDoorOpen && opened is null) opened = now;
            if (opened is not null && openAngle is null && now - opened >= 0.35) openAngle = EulerMath.Wrap(exam.door.LocalEulerAngles.Y);
            // Later contacts overwrite the value, so it ends as the time of the last one.
            if (exam.isDoorOpen && exam.doorCloseTimer <= 0.02f) lastContact = now;
            return opened is not null && !exam.isDoorOpen;
        }, 10, "the door opens as the patient walks in, and closes");
        Assert.Equal(250f, openAngle!.Value, 1);
        Assert.InRange(scene.Host.Clock.Time - lastContact!.Value, 0.97, 1.03);
        scene.RunFor(0.35);
        // Shifting by 0.5 before wrapping keeps a closed door that reads -0.01 from coming out as
        // 359.99.
        Assert.Equal(0f, EulerMath.Wrap(exam.door.LocalEulerAngles.Y + 0.5f) - 0.5f, 1);
    }

    [Fact]
    public void A_locked_room_never_opens_and_the_cash_desk_never_closes_by_itself()
    {
        scene.Radiology.OpenDoor();
        scene.Desk.OpenDoor();
        // Three times the 1 s delay after which the examination room's door shuts.
        scene.RunFor(3);

        Assert.False(scene.Radiology.isDoorOpen);
        Assert.Equal(Vector3.Zero, scene.Radiology.door.LocalEulerAngles);
        Assert.True(scene.Desk.isDoorOpen);
        Assert.Equal(250f, EulerMath.Wrap(scene.Desk.door.LocalEulerAngles.Y), 1);
    }
}
