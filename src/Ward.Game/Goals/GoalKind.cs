namespace Ward.Game.Goals;

/// <summary>What the goal card asks for; the order of the values is the order in which goals are preferred.</summary>
public enum GoalKind
{
    /// <summary>Nothing to show (the tutorial is running, or the scene has no hospital).</summary>
    None,

    /// <summary>Money pieces lie on the cash desk's counter: walk off the stack to collect them.</summary>
    CollectMoney,

    /// <summary>The player carries no one and patients wait at the reception.</summary>
    TakePatients,

    /// <summary>A room is still locked: save up for the cheapest one (or buy it, once the money is there).</summary>
    BuyRoom,

    /// <summary>Every room is open and an upgrade step can be bought now (or saved up for).</summary>
    BuyUpgrade,

    /// <summary>Every room is open and every upgrade line is at its top.</summary>
    HospitalComplete,
}
