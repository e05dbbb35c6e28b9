using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Storage;
using Ward.Game.Tests.Content;

namespace Ward.Game.Tests.Player;

/// <summary>Walls and furniture of the shipped hospital stop the player and the patients.</summary>
[Collection("Static state")]
public sealed class CollisionTests
{
    /// <summary>Flat distance from a point to a collider's box (0 inside it).</summary>
    private static float Gap(Vector3 p, Collider c)
    {
        var b = c.Bounds;
        var dx = MathF.Max(0, MathF.Abs(p.X - b.center.X) - b.extents.X);
        var dz = MathF.Max(0, MathF.Abs(p.Z - b.center.Z) - b.extents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static List<Collider> Solids(ShippedHospital h) =>
        [.. h.World.FindAll<Collider>().Where(c => !c.isTrigger && c is not CharacterController && c.Bounds.center.Y - c.Bounds.extents.Y < 1.5f)];

    // What the player walks into, and where it starts: a step of 2.5 m straight towards the thing.
    public static TheoryData<string, float, float> Obstacles => new()
    {
        { "wall.east", -2.5f, 0 },
        { "wall.row.front.1", 0, -2.5f },
        { "lobby.water", 0, 2.5f },
        { "room.cashDesk.counter", 0, -2.5f },
        { "room.exam.screen", 0, -1.5f },
        { "room.exam.scale", 2.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_player_walking_into_a_wall_or_furniture_stops_at_its_side(string obstacle, float fromX, float fromZ)
    {
        using var h = new ShippedHospital(firstPlay: false);
        var thing = h.Object(obstacle).GetComponent<Collider>();
        Assert.True(thing is { isTrigger: false }, $"{obstacle} should be solid");
        var b = thing!.Bounds;
        // The start: in front of the middle of the face that looks towards it (of a long wall, a part near the hall's middle).
        static float Along(float centre, float extent) => extent > 4 ? Math.Clamp(centre, -8, 8) : centre;
        var face = new Vector3(
            fromX == 0 ? Along(b.center.X, b.extents.X) : b.center.X + MathF.Sign(fromX) * b.extents.X,
            0,
            fromZ == 0 ? Along(b.center.Z, b.extents.Z) : b.center.Z + MathF.Sign(fromZ) * b.extents.Z);
        var start = face + new Vector3(fromX, 0, fromZ);
        Assert.True(h.WalkTo(start), $"walk to {start}");

        // Push on towards a point beyond the face for two seconds; the walk cannot arrive there.
        var player = h.Player.Transform;
        Assert.False(h.Driver.WalkTo(player, face - new Vector3(fromX, 0, fromZ) * 0.4f, 0.05f, maxSeconds: 2));
        var closest = Gap(player.Position, thing);
        var side = Vector3.Dot(player.Position - face, new Vector3(fromX, 0, fromZ));
        Assert.True(side > 0, $"the player at {player.Position} went through {obstacle}");
        var radius = h.Player.GetComponent<CharacterController>()!.radius;
        Assert.True(closest > radius - 0.03f, $"the player came {closest:F2} m from {obstacle}, inside its radius {radius}");
        Assert.True(closest < radius + 0.1f, $"the player stopped {closest:F2} m short of {obstacle}");
    }

    [Fact]
    public void Patients_walk_round_walls_and_furniture_in_four_minutes_of_play()
    {
        using var h = new ShippedHospital(firstPlay: false);
        h.Money.SetMoney(100000); // every room opens, so patients go everywhere
        var pilot = new Ward.Game.Autopilot.Autopilot();
        var solids = Solids(h);
        var inside = new List<string>();
        for (var frame = 0; frame < 50 * 240; frame++)
        {
            pilot.Update();
            h.Host.Step();
            if (frame % 5 != 0) continue;
            foreach (var patient in h.Spawner.patients)
            {
                var p = patient.Transform.Position;
                if (p.Y > 0.3f) continue; // carried or lying on a bed
                foreach (var c in solids)
                    if (Gap(p, c) < 0.15f && inside.Count < 5) inside.Add($"{frame * 0.02:F1} s: a patient ({patient.workState}) at {p} is in {c.SceneObject.Name}");
            }
        }
        Assert.True(h.Hospital.hospitalRooms.All(r => r.isUnlocked), "every room should have been bought");
        Assert.True(inside.Count == 0, string.Join("\n", inside));
        Assert.True(Prefs.GetFloat(Ward.Game.Economy.MoneyManager.TotalMoneyKey) > 0);
    }
}
