using Ward.Game.Core;

namespace Ward.Game.Presentation;

/// <summary>One answerable moment. <see cref="Speed"/> says whether an upgrade was of the treatment time (else the capacity).</summary>
public readonly record struct Feedback(FeedbackKind Kind, RoomTypes Room = default, float Amount = 0, float From = 0, float To = 0, bool Speed = false);
