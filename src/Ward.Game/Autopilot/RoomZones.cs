using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using Ward.Game.Hospital;
using Ward.Game.Player;

namespace Ward.Game.Autopilot;

/// <summary>
/// Where a person stands to use one room: its drop zone (tagged "PatientDropArea", two levels below the room)
/// and its purchase/upgrade zone (tagged "UpgradeArea", a child of the room) with that zone's purchase and
/// upgrade displays, found in the scene the way a player finds them on screen.
/// </summary>
internal sealed class RoomZones(HospitalRoom room)
{
    public HospitalRoom Room { get; } = room;
    public Collider? Drop { get; private set; }
    public Collider? Upgrade { get; private set; }
    public SceneObject? PurchaseDisplay { get; private set; }
    public SceneObject? UpgradeDisplay { get; private set; }

    /// <summary>The autopilot gave up on this room's zones until then (game seconds).</summary>
    public double BlockedUntil { get; set; }

    /// <summary>The zones of every room of <paramref name="rooms"/> in <paramref name="world"/>.</summary>
    public static void Find(World world, List<HospitalRoom> rooms, List<RoomZones> into)
    {
        into.Clear();
        foreach (var room in rooms)
            if (room.Exists()) into.Add(new RoomZones(room));
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed) continue;
            var isDrop = obj.CompareTag(PlayerController.PatientDropAreaTag);
            var isUpgrade = obj.CompareTag(PlayerController.UpgradeAreaTag);
            if (!isDrop && !isUpgrade) continue;
            var collider = obj.GetComponent<Collider>();
            if (collider is null) continue;
            var owner = isDrop ? obj.Transform.Parent?.Parent : obj.Transform.Parent;
            var room = owner?.SceneObject.GetComponent<HospitalRoom>();
            var zones = room is null ? null : Of(into, room);
            if (zones is null) continue;
            if (isDrop) zones.Drop ??= collider;
            else if (zones.Upgrade is null)
            {
                zones.Upgrade = collider;
                var holder = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0) : null;
                zones.PurchaseDisplay = holder is { ChildCount: > 0 } ? holder.GetChild(0).SceneObject : null;
                zones.UpgradeDisplay = holder is { ChildCount: > 1 } ? holder.GetChild(1).SceneObject : null;
            }
        }
    }

    private static RoomZones? Of(List<RoomZones> zones, HospitalRoom room)
    {
        foreach (var z in zones)
            if (ReferenceEquals(z.Room, room)) return z;
        return null;
    }

    /// <summary>The drop zone can take a patient now: it is there, the room is open.</summary>
    public bool CanDrop => Drop is { IsActiveAndEnabled: true } && Room.isUnlocked;

    /// <summary>Standing still in the zone now would pay an instalment of the room.</summary>
    public bool CanBuy => Upgrade is { IsActiveAndEnabled: true } && !Room.isUnlocked && PurchaseDisplay is { ActiveInHierarchy: true };

    /// <summary>Standing still in the zone now would open the upgrade panel.</summary>
    public bool CanOpenUpgrades => Upgrade is { IsActiveAndEnabled: true } && Room.isUnlocked && UpgradeDisplay is { ActiveInHierarchy: true };

    /// <summary>How many more patients the room's drop queue takes (the pay queue at the cash desk).</summary>
    public int FreeSlots
    {
        get
        {
            var queued = Room.roomType == Core.RoomTypes.CashDesk ? Room.exitPatients.Count : Room.waitingPatients.Count;
            return Math.Max(0, Room.capacity - queued);
        }
    }

    /// <summary>The middle of a zone, on the floor.</summary>
    public static Vector3 Centre(Collider zone)
    {
        var c = zone.Bounds.Center;
        return new Vector3(c.X, zone.Transform.Position.Y, c.Z);
    }

    /// <summary>
    /// Whether a character at <paramref name="position"/> stands in <paramref name="zone"/>: its centre over the
    /// zone's floor area grown by <paramref name="margin"/> (negative: shrunk).
    /// </summary>
    public static bool Contains(Collider zone, Vector3 position, float margin)
    {
        var b = zone.Bounds;
        return MathF.Abs(position.X - b.Center.X) <= b.Extents.X + margin
            && MathF.Abs(position.Z - b.Center.Z) <= b.Extents.Z + margin;
    }
}
