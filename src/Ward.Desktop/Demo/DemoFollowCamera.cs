using System.Numerics;
using Ward.Engine.Scene;

namespace Ward.Desktop.Demo;

/// <summary>Keeps the demo camera behind and above its target, looking a little ahead of it.</summary>
internal sealed class DemoFollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0, 13, -10.5f);
    public Vector3 lookAhead = new(0, 0, 2.5f);

    protected override void OnLateFrame()
    {
        if (!target.Exists()) return;
        var focus = target.Position + lookAhead;
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
    }
}
