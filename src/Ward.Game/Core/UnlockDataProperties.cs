namespace Ward.Game.Core;

/// <summary>Stored purchase state of one buyable room, keyed by the room's id.</summary>
public sealed class UnlockDataProperties
{
    public int id;
    public bool isUnlocked;

    /// <summary>The room has written its own price into <see cref="price"/>; until then the price means nothing.</summary>
    public bool isSetted;

    /// <summary>The part of the room's price still to be paid.</summary>
    public float price;
}
