using Ward.Engine.Scene;

// Two component types of one name: a scene file must name either in full.

namespace Ward.Engine.Tests.Scene.Files.One
{
    public sealed class Twin : Component;
}

namespace Ward.Engine.Tests.Scene.Files.Two
{
    public sealed class Twin : Component;
}
