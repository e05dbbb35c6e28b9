using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Time;
using Ward.Engine.UI;

namespace Ward.Desktop.Demo;

/// <summary>
/// Moves the demo's player: with the autopilot round a loop of points at a steady pace, otherwise
/// by the on-screen joystick (up walks away from the camera). It faces the way it goes.
/// </summary>
internal sealed class DemoWalker : Behaviour
{
    public Vector3[] points = [];
    public float speed = 4f;
    public bool autopilot;
    public Joystick? joystick;

    private int next;

    protected override void OnFrame()
    {
        var step = speed * GameTime.DeltaTime;
        if (!autopilot)
        {
            var d = joystick.Exists() ? joystick.Direction : Vector2.Zero;
            if (d == Vector2.Zero) return;
            var move = new Vector3(d.X, 0, d.Y);
            var p = Transform.Position + move * step;
            Transform.Position = new Vector3(Math.Clamp(p.X, -11.3f, 11.3f), 0, Math.Clamp(p.Z, -5.5f, 13f));
            Transform.Forward = move;
            return;
        }
        if (points.Length == 0) return;
        var pos = Transform.Position;
        for (var guard = 0; step > 0 && guard < 8; guard++)
        {
            var goal = points[next];
            var to = goal - pos;
            var distance = to.Length();
            if (distance <= step)
            {
                pos = goal;
                step -= distance;
                next = (next + 1) % points.Length;
                continue;
            }
            pos += to / distance * step;
            Transform.Forward = new Vector3(to.X, 0, to.Z);
            step = 0;
        }
        Transform.Position = pos;
    }
}
