using System.Reflection;
using Ward.Engine.Scene;
using Xunit.Sdk;

[assembly: Ward.Game.Tests.UnloadLeftWorld]

namespace Ward.Game.Tests;

/// <summary>
/// After every test, unloads the world the test left running on its thread (a failed assertion before its own
/// unload, say): its managers would stay registered and the next test's managers would destroy themselves.
/// The running world is per thread, so nothing is done when the test ends on another thread than it began.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class UnloadLeftWorldAttribute : BeforeAfterTestAttribute
{
    [ThreadStatic] private static bool testRunning;

    public override void Before(MethodInfo methodUnderTest) => testRunning = true;

    public override void After(MethodInfo methodUnderTest)
    {
        if (!testRunning) return;
        testRunning = false;
        if (World.Current is { IsUnloaded: false } world) world.Unload();
    }
}
