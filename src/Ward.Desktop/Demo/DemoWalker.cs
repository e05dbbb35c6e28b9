using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Time;

namespace Ward.Desktop.Demo;

/// <summary>Walks its object round a loop of points at a steady pace, facing the way it goes.</summary>
internal sealed class DemoWalker : Behaviour
{
    public Vector3[] points = [];
    public float speed = 4f;

    private int next;

    protected override void OnFrame()
    {
        if (points.Length == 0) return;
        var step = speed * GameTime.DeltaTime;
        var pos = Transform.Position;
        while (step > 0)
        {
            var goal = points[next];
            var to = goal - pos;
            var d = to.Length();
            if (d <= step)
            {
                pos = goal;
                step -= d;
                next = (next + 1) % points.Length;
                if (d < 1e-5f && points.Length == 1) break;
                continue;
            }
            pos += to / d * step;
            Transform.Forward = new Vector3(to.X, 0, to.Z);
            step = 0;
        }
        Transform.Position = pos;
    }
}
