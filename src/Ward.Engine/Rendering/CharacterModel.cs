using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Rendering;

/// <summary>Who a character model shows; the renderer picks clothes and accessories from it.</summary>
public enum CharacterKind { Patient, Doctor, Player, Nurse }

/// <summary>
/// A stylised person standing on its object's origin, facing the object's forward (+Z): a body
/// (torso and hips), a head, two arms and two legs. The renderer poses the limbs from the
/// animator on the same object (its current state and normalised time); this component only
/// describes the figure.
/// </summary>
public sealed class CharacterModel : Behaviour
{
    public CharacterKind kind = CharacterKind.Patient;

    /// <summary>Full height in world units before the transform's scale.</summary>
    public float height = 1.8f;

    /// <summary>Clothes of the torso.</summary>
    public Color bodyColor = new(0.3f, 0.55f, 0.85f);

    /// <summary>Skin of the head and hands.</summary>
    public Color headColor = new(0.96f, 0.8f, 0.66f);

    /// <summary>Trousers and sleeves.</summary>
    public Color limbColor = new(0.2f, 0.25f, 0.35f);

    /// <summary>Hair, drawn as a cap on the head.</summary>
    public Color hairColor = new(0.3f, 0.2f, 0.1f);

    public bool hasHair = true;

    /// <summary>A doctor's or nurse's cap.</summary>
    public bool hasCap;

    /// <summary>A stethoscope around the neck.</summary>
    public bool hasStethoscope;

    /// <summary>A face mask.</summary>
    public bool hasMask;

    /// <summary>A bandage around the head (a patient).</summary>
    public bool hasBandage;

    /// <summary>
    /// The world-space box that encloses the standing figure (shoulder width a quarter of the
    /// height, depth a sixth), for culling.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var local = new Bounds(new Vector3(0f, height * 0.5f, 0f), new Vector3(height * 0.3f, height, height * 0.2f));
            var t = Transform;
            return local.Transformed(Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position));
        }
    }

    /// <summary>Registers with the world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);

    /// <summary>Leaves the registry (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
