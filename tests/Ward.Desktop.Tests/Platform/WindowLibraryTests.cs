using Ward.Desktop.Platform;

namespace Ward.Desktop.Tests.Platform;

public sealed class WindowLibraryTests
{
    // How many tries fail before the display accepts, and what the start then says and waited.
    [Theory]
    [InlineData(0, true, new int[0])]
    [InlineData(2, true, new[] { 100, 200 })]
    [InlineData(4, true, new[] { 100, 200, 300, 400 })]
    [InlineData(5, false, new[] { 100, 200, 300, 400 })]
    [InlineData(99, false, new[] { 100, 200, 300, 400 })]
    public void A_refused_start_is_tried_again_after_growing_waits_and_given_up_after_five_tries(int refusals, bool started, int[] waits)
    {
        var tries = 0;
        var waited = new List<int>();
        Assert.Equal(started, WindowLibrary.Start(() => ++tries > refusals, waited.Add));
        Assert.Equal(waits, waited);
        Assert.Equal(Math.Min(refusals + 1, 5), tries);
    }

    [Fact]
    public void Without_the_library_s_own_start_raylib_is_left_to_start_it()
    {
        Assert.True(WindowLibrary.Start(null, _ => throw new InvalidOperationException("no wait expected")));
    }

    [Fact]
    public void The_shipped_raylib_holds_the_functions_the_window_reaches_past_it()
    {
        // Loads raylib (a call that changes nothing) so that its file can be found among the loaded libraries.
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        var found = RaylibInternals.Find(["glfwInit", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
        Assert.All(found.Values, address => Assert.NotEqual(0, address));
    }
}
