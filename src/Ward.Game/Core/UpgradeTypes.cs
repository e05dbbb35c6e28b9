namespace Ward.Game.Core;

/// <summary>Kind of upgrade; stored as its integer value.</summary>
public enum UpgradeTypes
{
    Room = 0,
}
