using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis (+Z).</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Light added everywhere, whatever the direction (a share of <see cref="color"/>).</summary>
    public float ambient = 0.35f;

    public bool castShadows = true;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Registers with the world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);

    /// <summary>Leaves the registry (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
