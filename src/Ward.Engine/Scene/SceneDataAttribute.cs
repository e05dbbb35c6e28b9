namespace Ward.Engine.Scene;

/// <summary>
/// Marks a private field as scene data: the scene loader may set it and instantiation copies it,
/// like a public field. Public fields are scene data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneDataAttribute : Attribute;

/// <summary>Marks a public field that is run-time state only: the loader refuses it, instantiation resets it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneDataAttribute : Attribute;
