namespace Ward.Game.Tutorial;

/// <summary>The names of the six guided steps, in the order in which they run.</summary>
public static class TutorialSteps
{
    public const string TakePatient = "take_patient";
    public const string GoToMedExam = "goto_med_exam";
    public const string TakePatientFromMedExam = "take_patient_from_med_exam";
    public const string ShowCashDesk = "show_cashdesk";
    public const string DropThePatientCashDesk = "drop_the_patient_cash_desk";
    public const string LetsStart = "lets_start";

    /// <summary>Every step, in order.</summary>
    public static IReadOnlyList<string> All { get; } = [TakePatient, GoToMedExam, TakePatientFromMedExam, ShowCashDesk, DropThePatientCashDesk, LetsStart];
}
