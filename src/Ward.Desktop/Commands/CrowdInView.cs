using System.Numerics;
using Ward.Engine.Time;
using Ward.Engine.Navigation;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Desktop.Commands;

/// <summary>
/// For the render benchmark: spawns patients as the spawner does and stands those who are still on their way to
/// the desk on spots of the floor that the camera sees, 0.8 m apart (closer if the view holds too few), so that a
/// given number of characters is drawn in every frame. The spawner's timer is switched off to keep the number.
/// </summary>
internal static class CrowdInView
{
    private const float Margin = 0.08f; // of the screen, kept clear round the edges

    /// <summary>Spawns <paramref name="count"/> patients; returns how many there are after the placing.</summary>
    public static int Place(GameLoop loop, int count, Action tick)
    {
        var world = loop.World;
        if (PatientManager.Instance is not { } spawner || LevelManager.Instance is not { } levels || levels.patients.Count == 0)
            return 0;
        spawner.canAutoSpawn = false;
        for (var i = 0; i < count; i++) spawner.SpawnPatient(levels.patients[i % levels.patients.Count].roomsToGo);
        tick();
        tick();
        var spots = Spots(world.GetSystem<NavigationSystem>().Grid, Camera.Main, spawner.patients.Count);
        var next = 0;
        foreach (var p in spawner.patients)
        {
            if (p.workState != AIWorkState.GoToInformationDesk || next >= spots.Count) continue;
            p.agent.Warp(spots[next++]);
            p.workState = AIWorkState.Stay;
            p.animator.SetBool(PatientController.MoveParam, false);
        }
        tick();
        return spawner.patients.Count;
    }

    /// <summary>Walkable floor points inside the camera's view, nearest the middle of the view first.</summary>
    private static List<Vector3> Spots(NavGrid? grid, Camera? camera, int wanted)
    {
        var spots = new List<Vector3>();
        if (grid is null || camera is null) return spots;
        var (w, h) = (Screen.Width, Screen.Height);
        var middle = Floor(camera, new Vector2(w * 0.5f, h * 0.45f)) ?? Vector3.Zero;
        for (var spacing = 0.8f; spacing >= 0.4f && spots.Count < wanted; spacing *= 0.75f)
        {
            spots.Clear();
            var min = grid.CellCenter(0, 0);
            var max = grid.CellCenter(grid.Width - 1, grid.Depth - 1);
            for (var z = min.Z; z <= max.Z; z += spacing)
                for (var x = min.X; x <= max.X; x += spacing)
                {
                    var p = new Vector3(x, 0, z);
                    if (!grid.IsWalkable(p)) continue;
                    var s = camera.WorldToScreenPoint(p + new Vector3(0, 1, 0));
                    if (s.Z <= 0 || s.X < w * Margin || s.X > w * (1 - Margin) || s.Y < h * Margin || s.Y > h * (1 - Margin)) continue;
                    spots.Add(p);
                }
        }
        spots.Sort((a, b) => Vector3.DistanceSquared(a, middle).CompareTo(Vector3.DistanceSquared(b, middle)));
        return spots;
    }

    /// <summary>Where the ray through a screen point meets the floor (y = 0), if it does.</summary>
    private static Vector3? Floor(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (ray.direction.Y > -1e-4f) return null;
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }
}
