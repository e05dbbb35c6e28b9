using Ward.Game.Core;

namespace Ward.Game.Economy;

/// <summary>One room type's upgrade tables: values and prices by level for capacity and treatment time.</summary>
public sealed class UpgradeProperties
{
    public UpgradeTypes upgradeType;
    public RoomTypes roomType;

    /// <summary>Capacity at level 1, 2, …</summary>
    public List<int> capacityLevelValues = [];

    /// <summary>Element k − 1 is the price of the step from capacity level k to k + 1.</summary>
    public List<float> capacityUpgradePrices = [];

    public int capacityLevel;

    /// <summary>Treatment time in seconds at level 1, 2, …</summary>
    public List<float> speedLevelValues = [];

    /// <summary>Element k − 1 is the price of the step from treatment-time level k to k + 1.</summary>
    public List<float> speedUpgradePrices = [];

    public int speedLevel;
}
