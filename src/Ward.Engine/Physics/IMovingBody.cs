namespace Ward.Engine.Physics;

/// <summary>
/// Marks a component that moves its object: a <see cref="CharacterController"/>, a <see cref="Rigidbody"/>
/// or a navigation agent. Colliders on such an object, or under it in the hierarchy, count as moving:
/// trigger contacts need at least one moving side, and moving colliders are never navigation obstacles
/// nor walls for character controllers.
/// </summary>
public interface IMovingBody
{
}
