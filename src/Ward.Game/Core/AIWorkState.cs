/*
 * Gives each patient state an explicit number, so reordering the members changes no value.
 */
namespace Ward.Game.Core;

/// <summary>State of a patient agent.</summary>
public enum AIWorkState
{
    Stay = 0,
    Exit = 1,
    GoToInformationDesk = 2,
    GoToMedicalExamination = 3,
    GoToRadiology = 4,
    GoToOperatingRoom = 5,
    GoToPharmacy = 6,
    GoToCashDesk = 7,
}
