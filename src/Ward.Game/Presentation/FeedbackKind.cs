namespace Ward.Game.Presentation;

/// <summary>Something the player did or earned that the screen and the speakers answer.</summary>
public enum FeedbackKind
{
    /// <summary>Money reached the counter: <see cref="Feedback.Amount"/> is how much.</summary>
    MoneyArrived,

    /// <summary>An instalment of a room's price was paid.</summary>
    Paid,

    /// <summary>A room opened: <see cref="Feedback.Room"/>.</summary>
    RoomOpened,

    /// <summary>An upgrade step was bought: its line's value went from <see cref="Feedback.From"/> to <see cref="Feedback.To"/>.</summary>
    UpgradeBought,

    /// <summary>The player took a patient onto the stack.</summary>
    PickedUp,

    /// <summary>A patient left the player's stack.</summary>
    Dropped,

    /// <summary>The stack just became full.</summary>
    StackFull,

    /// <summary>A tutorial step was completed.</summary>
    StepComplete,
}
