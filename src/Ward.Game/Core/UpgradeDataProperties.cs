namespace Ward.Game.Core;

/// <summary>Stored upgrade levels of one room type; levels count from 1.</summary>
public sealed class UpgradeDataProperties
{
    public UpgradeTypes type;
    public RoomTypes roomType;
    public int speedLevel;
    public int capacityLevel;
}
