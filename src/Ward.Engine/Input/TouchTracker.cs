using System.Numerics;

namespace Ward.Engine.Input;

/// <summary>One finger on the screen this frame: the touch's id (stable while it stays down) and where it is.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Turns the fingers on a touch screen into the game's one pointer. The finger that went down first is
/// followed by its id for as long as it stays down, whatever other fingers do, so a second finger
/// neither moves the stick nor lets it jump when the first one lifts (devices renumber their touches).
/// When the followed finger lifts, the pointer is released where it was; only a finger that comes
/// down after that is followed next — one that was already down is a resting palm, not a tap.
/// </summary>
public sealed class TouchTracker
{
    private readonly HashSet<int> downBefore = [];
    private readonly HashSet<int> downNow = [];
    private int? followed;

    /// <summary>The pointer's position (screen pixels, as given) and whether it is held, or null when no finger was followed this frame or the last.</summary>
    public (Vector2 Position, bool Held, int Id)? Pointer { get; private set; }

    /// <summary>Reads this frame's touches and updates <see cref="Pointer"/>.</summary>
    public void Next(ReadOnlySpan<TouchPoint> touches)
    {
        downNow.Clear();
        foreach (var t in touches) downNow.Add(t.Id);

        if (followed is { } id)
        {
            var still = Find(touches, id);
            if (still is { } point) Pointer = (point.Position, true, id);
            else
            {
                Pointer = Pointer is { } last ? (last.Position, false, id) : null;
                followed = null;
            }
        }
        else
        {
            Pointer = null;
            foreach (var t in touches)
            {
                if (downBefore.Contains(t.Id)) continue;
                followed = t.Id;
                Pointer = (t.Position, true, t.Id);
                break;
            }
        }
        downBefore.Clear();
        downBefore.UnionWith(downNow);
    }

    /// <summary>Forgets every finger (focus lost, the game's menu open).</summary>
    public void Reset()
    {
        followed = null;
        Pointer = null;
        downBefore.Clear();
    }

    private static TouchPoint? Find(ReadOnlySpan<TouchPoint> touches, int id)
    {
        foreach (var t in touches) if (t.Id == id) return t;
        return null;
    }
}
