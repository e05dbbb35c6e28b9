namespace Ward.Game.Core;

/// <summary>Whether the player walks; purchases and upgrade panels act only while it is <see cref="NotMoving"/>.</summary>
public enum MoveState
{
    NotMoving = 0,
    Moving = 1,
}
