namespace Ward.Engine.Physics;

public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;

    // Bit b of layerMasks[a]: colliders of layers a and b can make trigger contacts. Kept symmetric; all set at first.
    private readonly uint[] layerMasks = NewLayerMasks();

    private static uint[] NewLayerMasks()
    {
        var masks = new uint[LayerCount];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) trigger contacts between colliders of layers
    /// <paramref name="a"/> and <paramref name="b"/> (the objects' <see cref="Scene.SceneObject.Layer"/>). Contacts
    /// under way between such colliders end with an exit in the next step. Rays, overlap queries, character
    /// controllers and the navigation grid keep their own layer masks and are not affected.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>True when trigger contacts between layers <paramref name="a"/> and <paramref name="b"/> are ignored.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, $"A layer is a number from 0 to {LayerCount - 1}.");
    }
}
