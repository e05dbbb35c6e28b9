namespace Ward.Game.Core;

/// <summary>One level of the level table: its patient itineraries and its completion reward.</summary>
public sealed class LevelItems
{
    public List<PatientProperties> patients = [];
    public int moneyToAdd;
}
