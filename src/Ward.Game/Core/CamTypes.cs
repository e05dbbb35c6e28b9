namespace Ward.Game.Core;

/// <summary>Camera mode; <see cref="None"/> means "leave the camera alone" in tutorial data.</summary>
public enum CamTypes
{
    Standart = 0,
    LevelComplete = 1,
    LevelFail = 2,
    EndGame = 3,
    HRUpgrade = 4,
    BossUpgrade = 5,
    Upgrade = 6,
    None = 7,
    CashDesk = 8,
}
