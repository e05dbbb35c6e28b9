namespace Ward.Game.Core;

/// <summary>Kind of a hospital room; stored as its integer value.</summary>
public enum RoomTypes
{
    MedicalExamination = 0,
    Radiology = 1,
    OperatingRoom = 2,
    Pharmacy = 3,
    CashDesk = 4,
}
