/*
 * Checks the animation event handlers of a pharmacist and a patient by calling them directly, with
 * no animation playing. Build makes a small pharmacy in a headless host and returns the parts a
 * test needs. The medicine test then advances the host's clock to follow one pill from hand to
 * drop spot to patient, so its calls and waits depend on their order.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Game.Hospital;

namespace Ward.Game.Tests.Hospital;

public sealed class AnimationEventTests
{
    private sealed record Pharmacy(HeadlessHost Host, CharacterAnimationEventPasser Passer, Transform Hand, Transform DropPoint, PatientController Patient);

    /// <summary>
    /// The locals are filled inside the scene callback, which has to run before Create returns
    /// because the record is built from them.
    /// </summary>
    private static Pharmacy Build(bool withMedicines = true)
    {
        CharacterAnimationEventPasser passer = null!;
        Transform hand = null!, drop = null!;
        PatientController patient = null!;
        var host = HeadlessHost.Create(w =>
        {
            var pill = w.CreateTemplate("Pill");
            var room = w.CreateObject("pharmacy").AddComponent<HospitalRoom>();
            room.Enabled = false; // only its patient inside matters here
            var doctor = w.CreateObject("pharmacist", room.Transform);
            hand = w.CreateObject("hand", doctor.Transform).Transform;
            hand.Position = new Vector3(1, 1.2f, 0);
            drop = w.CreateObject("drop", room.Transform).Transform;
            drop.Position = new Vector3(2, 1, 0);
            var body = w.CreateObject("patient");
            body.Transform.Position = new Vector3(3, 0, 2);
            patient = body.AddComponent<PatientController>();
            patient.Enabled = false;
            // The flight's expected end comes from this patient: its position (3, 0, 2) raised by
            // 1.3.
            room.thePatientIndside = patient;
            passer = doctor.AddComponent<CharacterAnimationEventPasser>();
            passer.room = room;
            passer.hand = hand;
            passer.medicineDropPoint = drop;
            // With a single template in the list, the random pick has only one possible result.
            if (withMedicines) passer.pharmacistMedicinesToTake.Add(pill);
        }, frameSeconds: 0.01);
        return new Pharmacy(host, passer, hand, drop, patient);
    }

    [Fact]
    public void The_medicine_appears_in_the_hand_rests_on_the_drop_spot_then_flies_over_the_patient_and_vanishes()
    {
        var (host, passer, hand, drop, _) = Build();
        passer.TakeMedicine();
        var medicine = passer.medicine!;
        Assert.Same(hand, medicine.Transform.Parent);
        // Zero is relative to the hand, so the pill sits at the hand's world position (1, 1.2, 0).
        Assert.Equal(Vector3.Zero, medicine.Transform.LocalPosition);

        passer.DropMedicine();
        Assert.Null(medicine.Transform.Parent);
        host.RunFor(0.12);
        Assert.Equal(drop.Position, medicine.Transform.Position);
        // At 0.12 + 0.36 = 0.48 s the pill must still be resting, which separates the pause from
        // the flight.
        host.RunFor(0.36);
        Assert.Equal(drop.Position, medicine.Transform.Position);

        // The position is recorded each frame until the pill is destroyed, because afterwards
        // there is no live transform to measure.
        var last = Vector3.Zero;
        Assert.True(host.RunUntil(() =>
        {
            if (medicine.IsDestroyed) return true;
            last = medicine.Transform.Position;
            return false;
        }, 0.3));
        // No frames ran before the drop, so the clock reads the time since it: about 0.7 s, with a
        // few 0.01 s frames of tolerance.
        Assert.InRange(host.Clock.Time, 0.69, 0.73);
        // The last position seen is one frame before the end of the eased flight.
        Assert.InRange(Vector3.Distance(new Vector3(3, 1.3f, 2), last), 0, 0.02f);
    }

    [Fact]
    public void Without_medicines_the_pick_fails_with_the_list_message()
    {
        var p = Build(withMedicines: false);
        Assert.Equal("Cannot select a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(p.Passer.TakeMedicine).Message);
    }

    [Fact]
    public void The_lying_patient_reports_itself_ready()
    {
        var p = Build();
        // The handler works on the passer's own patient field, which Build leaves unset, having
        // assigned only the room's.
        p.Passer.patient = p.Patient;
        p.Passer.CanTreatMe();
        Assert.True(p.Patient.canTreatMe);
    }
}
