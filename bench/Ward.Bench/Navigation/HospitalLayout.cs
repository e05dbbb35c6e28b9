using System.Numerics;
using Ward.Engine.Navigation;
using Ward.Engine.Physics;
using Ward.Engine.Scene;

namespace Ward.Bench.Navigation;

/// <summary>
/// A 60 × 40 m floor split into rooms by 0.2 m walls with 1.4 m doorways, and counters in the hall: the
/// scale of the shipped hospital, for navigation and physics benchmarks.
/// </summary>
internal static class HospitalLayout
{
    public const float Width = 60, Depth = 40;

    public static World Build()
    {
        var w = new World();
        w.MakeCurrent();
        w.BeginLoad();
        w.CreateObject("floor").AddComponent<NavSurface>().size = new Vector2(Width, Depth);
        Wall(w, new Vector3(0, 1.5f, -0.5f * Depth), new Vector3(Width, 3, 0.2f));
        Wall(w, new Vector3(0, 1.5f, 0.5f * Depth), new Vector3(Width, 3, 0.2f));
        Wall(w, new Vector3(-0.5f * Width, 1.5f, 0), new Vector3(0.2f, 3, Depth));
        Wall(w, new Vector3(0.5f * Width, 1.5f, 0), new Vector3(0.2f, 3, Depth));
        // Two rows of five rooms (12 × 14 m) along the long sides, a 12 m hall between them.
        for (var row = -1; row <= 1; row += 2)
        {
            var inner = row * 6f; // the room wall that faces the hall
            for (var i = 0; i < 5; i++)
            {
                var x0 = -30f + i * 12f;
                var door = x0 + 6f;
                Wall(w, new Vector3((x0 + door - 0.7f) * 0.5f, 1.5f, inner), new Vector3(door - 0.7f - x0, 3, 0.2f));
                Wall(w, new Vector3((door + 0.7f + x0 + 12f) * 0.5f, 1.5f, inner), new Vector3(x0 + 12f - door - 0.7f, 3, 0.2f));
                if (i > 0) Wall(w, new Vector3(x0, 1.5f, row * 13f), new Vector3(0.2f, 3, 14f));
                Wall(w, new Vector3(x0 + 6f, 0.5f, row * 14f), new Vector3(4f, 1, 1f)); // a bed or desk
            }
        }
        for (var i = 0; i < 4; i++) Wall(w, new Vector3(-18 + i * 12f, 0.5f, 0), new Vector3(3, 1, 0.8f)); // hall counters
        w.EndLoad();
        return w;
    }

    private static void Wall(World w, Vector3 position, Vector3 size)
    {
        var o = w.CreateObject("wall");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
    }
}
