using Ward.Engine.Scene;

namespace Ward.Engine.Paths;

/// <summary>A component that carries a <see cref="BezierPath"/> on a scene object (set by code, not scene data).</summary>
public sealed class PathHolder : Component
{
    [NotSceneData] public BezierPath? path;
}
