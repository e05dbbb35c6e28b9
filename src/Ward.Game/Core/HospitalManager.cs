using Ward.Engine.Scene;
using Ward.Game.Hospital;

namespace Ward.Game.Core;

/// <summary>The registry of the hospital's rooms, filled in the scene.</summary>
public sealed class HospitalManager : Singleton<HospitalManager>
{
    /// <summary>Every room of the hospital, the cash desk included; never changed at run time.</summary>
    public List<HospitalRoom> hospitalRooms = [];

    /// <summary>Types of the open rooms, appended as rooms load open or are bought; never shrinks.</summary>
    [NotSceneData] public List<RoomTypes> unlockedRooms = [];

    /// <summary>The first room of <see cref="hospitalRooms"/> of the given type, or null.</summary>
    public HospitalRoom? FindRoom(RoomTypes type)
    {
        for (var i = 0; i < hospitalRooms.Count; i++)
            if (hospitalRooms[i].roomType == type) return hospitalRooms[i];
        return null;
    }

    /// <summary>The cash desk, which is also the information desk: the first room of type <see cref="RoomTypes.CashDesk"/>.</summary>
    public HospitalRoom CashDesk =>
        FindRoom(RoomTypes.CashDesk) ?? throw new InvalidOperationException("The hospital has no cash desk.");
}
