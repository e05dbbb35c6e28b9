using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Goals;

/// <summary>
/// The goal of the moment. <see cref="Have"/> and <see cref="Need"/> are the money figures of a purchase
/// (the total and the price), or the amount of money waiting on the counter in <see cref="Have"/>;
/// <see cref="Count"/> is the number of waiting patients; <see cref="UpgradesSpeed"/> says which line of an
/// upgrade. <see cref="Progress"/> runs from 0 to 1, or is NaN for a goal that has no measure.
/// <see cref="Target"/> is the place in the world to go to, or null.
/// </summary>
public readonly record struct Goal(
    GoalKind Kind,
    RoomTypes Room,
    int Count,
    float Have,
    float Need,
    bool UpgradesSpeed,
    float Progress,
    Transform? Target)
{
    public static readonly Goal None = new(GoalKind.None, default, 0, 0, 0, false, float.NaN, null);

    /// <summary>The goal has a progress bar.</summary>
    public bool HasProgress => !float.IsNaN(Progress);

    /// <summary>The money for the purchase is there: the player only has to go and stand on its zone.</summary>
    public bool IsAffordable => Kind is GoalKind.BuyRoom or GoalKind.BuyUpgrade && Have >= Need;
}
