namespace Ward.Engine.Physics;

/// <summary>Two layers (0–31) of scene objects; the order does not matter.</summary>
public sealed class LayerPair
{
    public int a;
    public int b;
}
