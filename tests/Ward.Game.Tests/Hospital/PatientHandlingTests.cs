/*
 * Checks the two halves of a patient's pick-up and put-down: what changes within the call itself
 * and what follows about 0.05 s later. The call switches pose, agent and collider at once; the
 * smoke, and on pick-up the hidden need panel and the returned desk slot, come with the delay. The
 * test therefore calls the patient directly and reads it before and after running 0.06 s.
 */
using Ward.Engine.Physics;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

/// <summary>What the patient itself does when the player picks it up and puts it down.</summary>
[Collection("Static state")]
public sealed class PatientHandlingTests : QuietHospitalTests
{
    [Fact]
    public void Pick_up_pauses_the_patient_at_once_and_after_a_twentieth_of_a_second_puffs_hides_its_need_and_frees_its_slot()
    {
        var desk = scene.Desk;
        scene.Spawner.SpawnPatient([RoomTypes.MedicalExamination, RoomTypes.CashDesk]);
        scene.Step(2);
        var patient = scene.Patients[0];
        scene.RunUntil(() => patient.isStay, 10, "the patient rests at the desk");
        // Kept now, because the patient's own reference is cleared once the slot is returned.
        var slot = patient.informationDeskPoint!;
        var collider = patient.GetComponent<Collider>()!;
        var holder = patient.needImage.Transform.Parent!.SceneObject;

        patient.OnMoveByPlayer();
        Assert.True(patient.isMovingByPlayer);
        Assert.False(patient.canPlayerMoveMe);
        Assert.False(patient.agent.Enabled || collider.Enabled);
        Assert.True(patient.animator.GetBool(PatientController.OnThePlayerParam));
        Assert.Equal(0, patient.smokeFX.PlayCount);
        Assert.True(holder.ActiveSelf);
        Assert.DoesNotContain(slot, desk.patientEntrancePoints);

        scene.RunFor(0.06);
        Assert.Equal(1, patient.smokeFX.PlayCount);
        Assert.False(holder.ActiveSelf);
        Assert.Same(slot, desk.patientEntrancePoints[^1]);
        Assert.Null(patient.informationDeskPoint);

        // The test called the patient itself, so it also takes it off the desk's waiting list
        // before sending it elsewhere.
        desk.waitingPatients.Remove(patient);
        patient.OnDroppedBack(AIWorkState.GoToMedicalExamination);
        Assert.False(patient.isMovingByPlayer);
        Assert.True(patient.agent.Enabled && collider.Enabled);
        Assert.False(patient.animator.GetBool(PatientController.OnThePlayerParam));
        Assert.Equal(AIWorkState.GoToMedicalExamination, patient.workState);
        Assert.Equal(1, patient.smokeFX.PlayCount);
        scene.RunFor(0.06);
        Assert.Equal(2, patient.smokeFX.PlayCount);
        Assert.True(patient.isGoToMedicalExamination);
        Assert.False(patient.isStay);
    }
}
