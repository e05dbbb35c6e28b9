namespace Ward.Engine.Scene.Files;

/// <summary>
/// A check of a whole scene that a game makes after the file was read: objects that must be there,
/// tables that must not be empty, references that must be set. It sees the built world before any
/// creation step has run (fields the file got wrong are left at their initial values) and adds what
/// is wrong to <paramref name="problems"/>; the loader refuses such a scene as it refuses a file with
/// problems. A rule that throws is reported as a problem of its own.
/// </summary>
public delegate void SceneRule(World world, string file, ICollection<SceneProblem> problems);
