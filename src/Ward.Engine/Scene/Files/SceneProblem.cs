namespace Ward.Engine.Scene.Files;

/// <summary>
/// One thing wrong with a scene file, with where it is: the file, the object's id (or its place in
/// the list when it has none), the component type and the field path (such as "events[0].target").
/// Object properties (position, parent, ...) have a field but no component.
/// </summary>
public sealed record SceneProblem(string File, string? ObjectId, string? Component, string? Field, string Message)
{
    /// <summary>The location as "file:objectId:Component.field", leaving out the parts it has not.</summary>
    public string Location
    {
        get
        {
            var where = File;
            if (ObjectId is not null) where += ":" + ObjectId;
            if (Component is not null || Field is not null)
                where += ":" + (Component is not null && Field is not null ? Component + "." + Field : Component ?? Field);
            return where;
        }
    }

    /// <summary>"file:objectId:Component.field: message", one line.</summary>
    public override string ToString() => $"{Location}: {Message}";
}
