using Ward.Game.Core;

namespace Ward.Game.Economy;

/// <summary>
/// One room type's upgrade tables: capacity and treatment time by level, the price of each step and the
/// panel line of each track. Level k (from 1) is element k − 1 of a values list; price element k − 1 is the
/// step from level k to k + 1.
/// </summary>
public sealed class UpgradeProperties
{
    /// <summary>Always <see cref="UpgradeTypes.Room"/> here; records of another kind are skipped.</summary>
    public UpgradeTypes upgradeType;

    public RoomTypes roomType;

    /// <summary>Capacity at level 1, 2, …; its length is the top capacity level.</summary>
    public List<int> capacityLevelValues = [];

    /// <summary>Element k − 1 is the price of the step from capacity level k to k + 1.</summary>
    public List<float> capacityUpgradePrices = [];

    /// <summary>The capacity line of the panel; left alone when its button is not set.</summary>
    public UIProperties capacityUiProperties = new();

    /// <summary>Current capacity level, copied from the game data.</summary>
    public int capacityLevel;

    /// <summary>Treatment time in seconds at level 1, 2, …</summary>
    public List<float> speedLevelValues = [];

    /// <summary>Element k − 1 is the price of the step from treatment-time level k to k + 1.</summary>
    public List<float> speedUpgradePrices = [];

    /// <summary>The treatment-time line of the panel; left alone when its button is not set.</summary>
    public UIProperties speedUiProperties = new();

    /// <summary>Current treatment-time level, copied from the game data.</summary>
    public int speedLevel;
}
