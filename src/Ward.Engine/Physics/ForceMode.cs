namespace Ward.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (uses the mass).</summary>
    Force = 0,
    /// <summary>An instant change of momentum (uses the mass).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration applied over the next physics step (ignores the mass).</summary>
    Acceleration = 5,
}
