namespace Ward.Game.Core;

/// <summary>One patient itinerary of a level: the rooms to visit, in order.</summary>
public sealed class PatientProperties
{
    public List<RoomTypes> roomsToGo = [];
}
