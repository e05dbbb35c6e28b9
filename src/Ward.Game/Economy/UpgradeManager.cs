using Ward.Game.Core;

namespace Ward.Game.Economy;

/// <summary>Holds the upgrade tables of the room types.</summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    /// <summary>One record per upgradable room type.</summary>
    public List<UpgradeProperties> upgradeProperties = [];

    /// <summary>The first table of this kind and room type, or null.</summary>
    public UpgradeProperties? Find(UpgradeTypes type, RoomTypes roomType)
    {
        foreach (var u in upgradeProperties)
            if (u.upgradeType == type && u.roomType == roomType) return u;
        return null;
    }
}
