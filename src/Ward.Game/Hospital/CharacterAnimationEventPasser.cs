using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Game.Util;

namespace Ward.Game.Hospital;

/// <summary>
/// Sits on a character's model and turns its animation events into game actions: the patient lies
/// ready, the doctor ends a treatment, the pharmacist takes a medicine and hands it over. The four
/// operation names are the contract with the animation data.
/// </summary>
public sealed class CharacterAnimationEventPasser : Behaviour
{
    private const float DropTime = 0.1f;
    private const float FlightDelay = 0.5f;
    private const float FlightTime = 0.2f;
    private const float FlightHeight = 0.3f;

    /// <summary>The patient the events concern (on a patient's model).</summary>
    public PatientController? patient;

    /// <summary>The doctor's room (on a doctor's model).</summary>
    public HospitalRoom? room;

    /// <summary>Medicine templates to choose from (the pharmacist).</summary>
    public List<SceneObject> pharmacistMedicinesToTake = [];

    /// <summary>The doctor's hand, which holds the medicine.</summary>
    public Transform? hand;

    /// <summary>Where the medicine is put down first.</summary>
    public Transform? medicineDropPoint;

    /// <summary>The medicine currently made.</summary>
    [NotSceneData] public SceneObject? medicine;

    /// <summary>Animation event of the patient's lying-down: it is ready to be treated.</summary>
    public void CanTreatMe() => patient!.canTreatMe = true;

    /// <summary>Animation event of the doctor: ends the treatment of the patient inside.</summary>
    public void TreatThePatient() => room!.Treat();

    /// <summary>Animation event of the pharmacist: a random medicine appears in its hand.</summary>
    public void TakeMedicine()
    {
        var made = World.Instantiate(pharmacistMedicinesToTake.RandomItem());
        made.Transform.SetParent(hand);
        made.Transform.LocalPosition = Vector3.Zero;
        medicine = made;
    }

    /// <summary>
    /// Animation event of the pharmacist: the medicine is put on the drop spot, rests there, then flies
    /// over the patient inside and vanishes.
    /// </summary>
    public void DropMedicine()
    {
        var m = medicine!;
        var t = m.Transform;
        t.SetParent(null);
        var drop = medicineDropPoint!.Position;
        t.TweenMove(drop, DropTime);
        var over = room!.thePatientIndside!.Transform.Position;
        t.TweenMove(new Vector3(over.X, drop.Y + FlightHeight, over.Z), FlightTime)
            .SetDelay(FlightDelay)
            .OnComplete(() => World.Destroy(m));
    }
}
