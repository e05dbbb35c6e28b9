/*
 * Checks how a pose or animator state name turns into a figure pose and an arms-up flag. Each row
 * goes through the static Classify and through Read on a new instance, and both must give the same
 * answer. A name that matches nothing, such as "Something else", falls back to Idle with the arms
 * down.
 */
using Ward.Desktop.Rendering;

namespace Ward.Desktop.Tests.Rendering;

public sealed class PoseNamesTests
{
    [Theory]
    // The poses the shipped animator controllers name.
    [InlineData("idle", "Idle", false)]
    [InlineData("walk", "Walk", false)]
    [InlineData("carried", "Carried", false)]
    [InlineData("lie", "Lying", false)]
    [InlineData("carry_idle", "Idle", true)]
    [InlineData("carry_walk", "Walk", true)]
    [InlineData("examine", "Examining", false)]
    [InlineData("sit", "Sitting", false)]
    [InlineData("medicine", "Examining", false)]
    // State names used as poses when a state names none.
    [InlineData("LieOnScanner", "Lying", false)]
    [InlineData("LayingToBed", "Lying", false)]
    [InlineData("OnThePlayer", "Carried", false)]
    [InlineData("CarryWalk", "Walk", true)]
    [InlineData("Treating", "Examining", false)]
    [InlineData("Something else", "Idle", false)]
    public void A_pose_name_reads_as_a_figure_pose(string name, string pose, bool armsUp)
    {
        // Enum.Parse throws on a name that FigurePose lacks, so renaming a pose fails here before
        // anything is compared.
        var expected = new FigureAction(Enum.Parse<FigurePose>(pose), armsUp);
        Assert.Equal(expected, PoseNames.Classify(name));
        Assert.Equal(expected, new PoseNames().Read(name));
    }
}
