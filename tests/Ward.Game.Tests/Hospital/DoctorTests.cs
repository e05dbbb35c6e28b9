/*
 * Checks how a room's doctor moves between its resting and working spots. MoveDoctor picks the
 * target, false for resting and true for working; on the following frames the doctor walks with
 * its agent on, and once near enough takes the sit or examine pose. The room's canTreat turns true
 * with the sit pose and stays true while the doctor walks off again.
 */
using System.Numerics;
using Ward.Game.Hospital;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Hospital;

[Collection("Static state")]
public sealed class DoctorTests : QuietHospitalTests
{
    [Fact]
    public void A_doctor_already_at_its_spot_takes_the_pose_in_its_next_frame_and_lets_the_room_treat_for_good()
    {
        var exam = scene.Exam;
        var doctor = exam.doctor!;
        Assert.Same(exam, doctor.room);
        Assert.False(exam.canTreat);

        exam.MoveDoctor(false); // it sits at its resting spot already
        scene.Step();
        Assert.True(doctor.animator.GetBool(Doctor.SitParam));
        Assert.False(doctor.animator.GetBool(Doctor.MoveParam));
        Assert.False(doctor.agent.Enabled);
        Assert.False(doctor.playSitAnim);
        Assert.True(exam.canTreat);

        exam.MoveDoctor(true);
        scene.Step();
        Assert.True(doctor.agent.Enabled);
        Assert.True(doctor.animator.GetBool(Doctor.MoveParam));
        Assert.False(doctor.animator.GetBool(Doctor.SitParam));
        Assert.True(exam.canTreat);

        scene.RunUntil(() => doctor.animator.GetBool(Doctor.ExamineParam), 5, "the doctor reaches its working spot");
        // The pose starts up to 0.4 from the spot; this leaves time for the doctor to be brought
        // exactly onto it and turned.
        scene.RunFor(0.15);
        Assert.InRange(Vector3.Distance(doctor.Transform.Position, exam.doctorMovePoint.Position), 0, 0.01f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(exam.doctorMovePoint.Rotation, doctor.Transform.Rotation)), 3);
    }

    [Theory]
    [InlineData(0.35f, true)]  // within reach of its spot: it stops and examines at once
    [InlineData(0.6f, false)] // farther: it walks on first
    public void A_doctor_takes_its_pose_once_within_04_of_its_spot(float away, bool posedInItsNextFrame)
    {
        var exam = scene.Exam;
        var doctor = exam.doctor!;
        var spot = exam.doctorMovePoint.Position;
        doctor.agent.Warp(spot + new Vector3(away, 0, 0));
        exam.MoveDoctor(true);
        scene.Step();
        Assert.Equal(posedInItsNextFrame, doctor.animator.GetBool(Doctor.ExamineParam));
        Assert.Equal(!posedInItsNextFrame, doctor.animator.GetBool(Doctor.MoveParam));
    }
}
