using System.Numerics;
using Ward.Engine.Physics;
using Ward.Game.Core;

namespace Ward.Game.Hospital;

/// <summary>The desk's waiting area; arriving patients use the cash desk's slots instead.</summary>
public sealed class InformationDesk : Singleton<InformationDesk>
{
    /// <summary>Covers the desk's waiting area.</summary>
    public Collider waitAreaCollider = null!;

    /// <summary>A random floor point (y = 0) within the waiting area's bounds.</summary>
    public Vector3 GetAIWaitPoint()
    {
        var bounds = waitAreaCollider.Bounds;
        var random = World.Random;
        var min = bounds.Min;
        var max = bounds.Max;
        return new Vector3(min.X + random.NextSingle() * (max.X - min.X), 0, min.Z + random.NextSingle() * (max.Z - min.Z));
    }
}
