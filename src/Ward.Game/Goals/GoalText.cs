using System.Globalization;
using Ward.Game.Core;
using Ward.Game.Presentation;
using Ward.Game.Services;

namespace Ward.Game.Goals;

/// <summary>The goal card's words, from the language table: the line that says what to do and the figure beside the bar.</summary>
public static class GoalText
{
    /// <summary>What to do, in the current language.</summary>
    public static string Title(in Goal goal) => goal.Kind switch
    {
        GoalKind.CollectMoney => Format("goal_collect_money", MoneyFormat.Format(goal.Have)),
        GoalKind.TakePatients => goal.Count == 1 ? Language.Get("goal_take_patient") : Format("goal_take_patients", goal.Count.ToString(CultureInfo.InvariantCulture)),
        GoalKind.BuyRoom => Format(goal.IsAffordable ? "goal_buy_room" : "goal_save_room", RoomName(goal.Room)),
        GoalKind.BuyUpgrade => Format(goal.IsAffordable ? "goal_buy_upgrade" : "goal_save_upgrade", RoomName(goal.Room),
            Language.Get(goal.UpgradesSpeed ? "goal_line_speed" : "goal_line_capacity")),
        GoalKind.HospitalComplete => Language.Get("goal_hospital_complete"),
        _ => "",
    };

    /// <summary>The figure beside the bar: "$320 / $600" while saving up, the share done for the whole hospital; empty without a bar.</summary>
    public static string Figure(in Goal goal) => goal.Kind switch
    {
        GoalKind.BuyRoom or GoalKind.BuyUpgrade => MoneyFormat.Format(MathF.Min(goal.Have, goal.Need)) + " / " + MoneyFormat.Format(goal.Need),
        GoalKind.HospitalComplete => MathF.Round(goal.Progress * 100f).ToString(CultureInfo.InvariantCulture) + "%",
        _ => "",
    };

    /// <summary>The language key of a room type's name.</summary>
    public static string RoomKey(RoomTypes type) => type switch
    {
        RoomTypes.MedicalExamination => "room_exam",
        RoomTypes.Radiology => "room_radiology",
        RoomTypes.OperatingRoom => "room_operating",
        RoomTypes.Pharmacy => "room_pharmacy",
        _ => "room_cashdesk",
    };

    public static string RoomName(RoomTypes type) => Language.Get(RoomKey(type));

    /// <summary>The entry of <paramref name="key"/> with its "{0}", "{1}" filled in (the entry as it is when it is no format).</summary>
    public static string Format(string key, params object[] args)
    {
        var entry = Language.Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, entry, args); }
        catch (FormatException) { return entry; }
    }
}
