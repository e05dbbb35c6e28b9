using System.Globalization;
using System.Runtime.InteropServices;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;

namespace Ward.Game.Simulation;

/// <summary>
/// Checks, between frames, what must hold in a running hospital whatever the player does: no queue longer than
/// its room's capacity, a money total that never falls below 0, each patient in at most one queue or the carried
/// stack (and out of the entrance queue once called in), every registered or queued patient alive, and need-panel counts
/// equal to the patients they count. A check allocates nothing unless it finds a violation.
/// </summary>
public sealed class InvariantChecker
{
    private const int RoomTypeCount = 5;

    // Resting patients per room (row) and next room type (column); cleared every check.
    private int[] counts = new int[64];

    // Where each patient was seen in this check; cleared (not reallocated) every check.
    private readonly Dictionary<PatientController, int> places = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>The violations found, counted once per check in which they held, with the first of each kind (and its time).</summary>
    public Tally Violations { get; } = new();

    /// <summary>Checks the hospital of the running scene; <paramref name="time"/> (game seconds) goes into messages.</summary>
    public void Check(double time)
    {
        var hospital = HospitalManager.Instance;
        var spawner = PatientManager.Instance;
        if (!hospital.Exists() || !spawner.Exists()) return;
        var player = PlayerController.Instance;

        CheckMoney(time);
        places.Clear();

        var rooms = hospital.hospitalRooms;
        for (var r = 0; r < rooms.Count; r++)
        {
            var room = rooms[r];
            if (!room.Exists()) continue;
            CheckQueue(room, room.waitingPatients, "entrance queue", time);
            // The patient called in has left the entrance queue. (A treated one joins the exit queue half a
            // second before the room stops counting it as inside.)
            if (room.thePatientIndside is { } inside && room.waitingPatients.Contains(inside))
                Violate(time, $"{Describe(inside)} is inside {Describe(room)} and still in its entrance queue");
            CheckQueue(room, room.exitPatients, "exit queue", time);
        }
        if (player.Exists()) CheckStack(player, time);

        var patients = spawner.patients;
        for (var i = 0; i < patients.Count; i++)
        {
            var p = patients[i];
            if (p is null || p.IsDestroyed || p.SceneObject.IsDestroyed)
                Violate(time, $"registered patient {i} is destroyed but still in the registry");
        }

        CheckRoomPanels(rooms, patients, time);
        if (player.Exists()) CheckPlayerPanel(player, time);
    }

    private void CheckMoney(double time)
    {
        var total = Prefs.GetFloat(MoneyManager.TotalMoneyKey);
        if (total < 0) Violate(time, $"the money total is {total.ToString(CultureInfo.InvariantCulture)}");
    }

    private void CheckQueue(HospitalRoom room, List<PatientController> queue, string which, double time)
    {
        if (queue.Count > room.capacity)
            Violate(time, $"the {which} of {Describe(room)} holds {queue.Count} patients, its capacity is {room.capacity}");
        for (var i = 0; i < queue.Count; i++) Place(queue[i], which, room, time);
    }

    private void CheckStack(PlayerController player, double time)
    {
        var stack = player.carryingPatients;
        if (stack.Count > player.patientCarryCapacity)
            Violate(time, $"the player carries {stack.Count} patients, the capacity is {player.patientCarryCapacity}");
        for (var i = 0; i < stack.Count; i++) Place(stack[i], "carried stack", null, time);
    }

    /// <summary>Records that <paramref name="p"/> stands in one more list; a second list (or the same list twice) is a violation.</summary>
    private void Place(PatientController p, string which, HospitalRoom? room, double time)
    {
        if (p is null || p.IsDestroyed || p.SceneObject.IsDestroyed)
        {
            Violate(time, $"a destroyed patient is still in the {which}{(room is null ? "" : " of " + Describe(room))}");
            return;
        }
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(places, p, out _);
        count++;
        if (count == 2) Violate(time, $"{Describe(p)} is in more than one queue or the stack (again in the {which}{(room is null ? "" : " of " + Describe(room))})");
    }

    /// <summary>
    /// Each entry of a room's panel counts the resting, not carried patients whose last room this is, by their next
    /// room: the patients are counted per room and room type in one pass, then compared with every entry.
    /// </summary>
    private void CheckRoomPanels(List<HospitalRoom> rooms, List<PatientController> patients, double time)
    {
        var needed = rooms.Count * RoomTypeCount;
        if (counts.Length < needed) counts = new int[needed];
        Array.Clear(counts, 0, needed);
        for (var i = 0; i < patients.Count; i++)
        {
            var p = patients[i];
            if (!p.Exists() || p.workState != AIWorkState.Stay || !p.isStay || p.isMovingByPlayer || p.roomsToGo.Count == 0) continue;
            var room = p.lastEnteredRoom;
            var r = IndexOf(rooms, room);
            if (r < 0) continue;
            var next = p.roomsToGo[0];
            if ((uint)next < RoomTypeCount) counts[r * RoomTypeCount + (int)next]++;
            if (RoomAndPatientCountToGoThatRoom.Find(room!.roomAndPatients, next) is null)
                Violate(time, $"the need panel of {Describe(room)} has no entry for {next}, which {Describe(p)} needs next");
        }
        for (var r = 0; r < rooms.Count; r++)
        {
            var room = rooms[r];
            if (!room.Exists()) continue;
            var entries = room.roomAndPatients;
            for (var e = 0; e < entries.Count; e++)
            {
                var entry = entries[e];
                var expected = (uint)entry.roomType < RoomTypeCount ? counts[r * RoomTypeCount + (int)entry.roomType] : 0;
                if (entry.patientsCountToGo != expected)
                    Violate(time, $"the need panel of {Describe(room)} counts {entry.patientsCountToGo} for {entry.roomType}, {expected} patients rest there needing it");
            }
        }
    }

    private static int IndexOf(List<HospitalRoom> rooms, HospitalRoom? room)
    {
        if (room is null) return -1;
        for (var i = 0; i < rooms.Count; i++)
            if (ReferenceEquals(rooms[i], room)) return i;
        return -1;
    }

    private void CheckPlayerPanel(PlayerController player, double time)
    {
        var entries = player.roomAndPatients;
        var stack = player.carryingPatients;
        for (var e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var expected = 0;
            for (var i = 0; i < stack.Count; i++)
                if (stack[i].roomsToGo.Count > 0 && stack[i].roomsToGo[0] == entry.roomType) expected++;
            if (entry.patientsCountToGo != expected)
                Violate(time, $"the player's need panel counts {entry.patientsCountToGo} for {entry.roomType}, {expected} carried patients need it");
        }
    }

    private void Violate(double time, string message) =>
        Violations.Add(message, $"{time.ToString("0.00", CultureInfo.InvariantCulture)} s: {message}");

    private static string Describe(HospitalRoom room) =>
        $"{room.roomType} (id {room.id.ToString(CultureInfo.InvariantCulture)})";

    private static string Describe(PatientController p) => $"patient {p.SceneObject}";
}
