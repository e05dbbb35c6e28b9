/*
 * Plays a fixture scene through a scripted stick and keys, and checks the displacement, move
 * state, facing and animator values that follow. Later builds the scene and its driver; a test
 * then sets input, advances whole frames with Step and compares vectors through AssertNear. Within
 * a frame the physics step comes before the stick is read, so a displacement read in one frame
 * moves the player in the next. A full deflection is worth 0.1 per physics step, and a frame holds
 * one such step unless a test lengthens it. Input is static state, hence the reset in the
 * constructor and the shared collection, whose classes xUnit does not run in parallel.
 */
using System.Numerics;
using Ward.Engine.Input;
using Ward.Game.Core;
using Ward.Game.Player;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Player;

/// <summary>The player walks from the on-screen stick, driven here by the pointer and the keys as a player would.</summary>
[Collection("Static state")]
public sealed class JoystickMovementTests
{
    /// <summary>
    /// Absorbs float rounding over a few added steps, yet stays far below 0.05, the smallest
    /// displacement checked here.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so keys that a test leaves held, such as
    /// W and D in the diagonal one, are up again before the next.
    /// </summary>
    public JoystickMovementTests() => InputState.Reset();

    /// <summary>
    /// The caller must dispose the scene. A deconstructed tuple cannot be declared with using,
    /// which is why the tests add a separate "using var _ = scene".
    /// </summary>
    private static (PlayScene Scene, StickDriver Stick) Later(bool lookAtStick)
    {
        var scene = PlayScene.Create(o => { o.FirstPlay = false; o.LookAtJoystickDir = lookAtStick; });
        var stick = scene.Driver;
        // One frame with no input passes first, so that tests measure from a scene that is already
        // running.
        stick.Step();
        return (scene, stick);
    }

    /// <summary>
    /// Measures the length of the difference, so errors on the three axes count together, and names
    /// both vectors on failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_axes_mode_moves_half_a_step_per_physics_step_for_half_a_deflection_and_stops_on_release()
    {
        var (scene, stick) = Later(lookAtStick: false);
        using var _ = scene;
        var player = scene.Player.Transform;
        var facing = player.Forward;

        stick.Push(new Vector2(0, 0.5f));
        stick.Step(2); // the finger lands, then deflects the stick
        // Half of the full 0.1 is 0.05, and up on the stick is world +Z in this mode.
        AssertNear(new Vector3(0, 0, 0.05f), scene.Movement.targetPos);
        Assert.Equal(MoveState.Moving, scene.Movement.moveState);
        Assert.True(scene.PlayerAnimator.GetBool(JoystickMovement.MoveParam));
        Assert.Equal(0.5f, scene.PlayerAnimator.GetFloat(JoystickMovement.MoveSpeedParam), 5);

        var before = player.Position;
        // Three frames of one physics step each: 3 × 0.05 = 0.15.
        stick.Step(3);
        AssertNear(before + new Vector3(0, 0, 0.15f), player.Position);
        AssertNear(facing, player.Forward);

        stick.Release();
        // This frame's physics step still applies the old displacement before the release is read,
        // so the resting position may be taken only afterwards.
        stick.Step();
        Assert.Equal(Vector3.Zero, scene.Movement.targetPos);
        Assert.Equal(MoveState.NotMoving, scene.Movement.moveState);
        Assert.False(scene.PlayerAnimator.GetBool(JoystickMovement.MoveParam));
        var stopped = player.Position;
        stick.Step(3);
        AssertNear(stopped, player.Position);
        AssertNear(facing, player.Forward);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_diagonal_never_moves_further_than_speed_over_100_per_physics_step(bool lookAtStick)
    {
        var (scene, stick) = Later(lookAtStick);
        using var _ = scene;
        InputState.SetKey(Key.W, true);
        InputState.SetKey(Key.D, true);
        // Facing mode needs all three frames: the first turns the character, the second computes
        // the diagonal displacement, the third is the first to apply it. The frame measured next
        // is then steady in both modes.
        stick.Step(3);
        var before = scene.Player.Transform.Position;
        stick.Step();
        var step = scene.Player.Transform.Position - before;
        // Two keys together give (1, 1), of length 1.41; without a limit the step would be 0.141.
        // Limited to length 1, each axis gets 0.0707.
        Assert.Equal(0.1f, step.Length(), 5);
        AssertNear(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) * 0.1f, step);
        Assert.Equal(0f, step.Y);
    }

    [Fact]
    public void Facing_mode_turns_to_the_stick_and_walks_along_the_facing_of_the_previous_frame()
    {
        var (scene, stick) = Later(lookAtStick: true);
        using var _ = scene;
        var player = scene.Player.Transform;
        AssertNear(Vector3.UnitZ, player.Forward);

        InputState.SetKey(Key.D, true);
        stick.Step(); // reads the stick: the displacement follows the old facing, then the character turns
        AssertNear(new Vector3(0, 0, 0.1f), scene.Movement.targetPos);
        AssertNear(Vector3.UnitX, player.Forward);

        var before = player.Position;
        // Applies the displacement read a frame earlier, still along the old facing +Z; only the
        // following frame moves along +X.
        stick.Step();
        AssertNear(before + new Vector3(0, 0, 0.1f), player.Position);
        stick.Step();
        AssertNear(before + new Vector3(0.1f, 0, 0.1f), player.Position);

        InputState.SetKey(Key.D, false);
        stick.Step();
        Assert.Equal(MoveState.NotMoving, scene.Movement.moveState);
        AssertNear(Vector3.UnitX, player.Forward); // a released stick keeps the facing

        // Half a deflection walks half a step along the facing.
        stick.Push(new Vector2(0.5f, 0));
        // The finger needs one frame to land and another to deflect the stick, so fewer than two
        // frames would still show no displacement.
        stick.Step(3);
        AssertNear(new Vector3(0.05f, 0, 0), scene.Movement.targetPos);
    }

    [Fact]
    public void Facing_mode_pushes_away_from_the_camera_whatever_its_yaw()
    {
        var (scene, stick) = Later(lookAtStick: true);
        using var _ = scene;
        // Turn the camera, and its standard mode, a quarter to the right: up on the stick is then world +X.
        scene.Cameras.camSettings[0].constantRotation = new Vector3(45, 90, 0);
        // Both are set because the camera blends towards its record a little per physics step;
        // with only one changed, the yaw would drift during the test.
        scene.Cameras.Transform.EulerAngles = new Vector3(45, 90, 0);

        InputState.SetKey(Key.W, true);
        // The first frame turns the character and the second computes a displacement along the new
        // facing, so the next step goes purely along +X.
        stick.Step(2);
        AssertNear(Vector3.UnitX, scene.Player.Transform.Forward);
        var before = scene.Player.Transform.Position;
        stick.Step();
        AssertNear(before + new Vector3(0.1f, 0, 0), scene.Player.Transform.Position);
    }

    [Fact]
    public void Without_canWalk_the_stick_only_turns_the_character()
    {
        var (scene, stick) = Later(lookAtStick: true);
        using var _ = scene;
        scene.Movement.canWalk = false;
        var before = scene.Player.Transform.Position;

        InputState.SetKey(Key.D, true);
        // Long enough to tell: with walking allowed, four of these five frames would have moved
        // the player.
        stick.Step(5);
        AssertNear(before, scene.Player.Transform.Position);
        Assert.Equal(MoveState.NotMoving, scene.Movement.moveState);
        Assert.False(scene.PlayerAnimator.GetBool(JoystickMovement.MoveParam));
        AssertNear(Vector3.UnitX, scene.Player.Transform.Forward);
    }

    [Fact]
    public void Without_animator_control_stopping_leaves_Move_set_and_without_an_animator_nothing_is_written()
    {
        var (scene, stick) = Later(lookAtStick: false);
        using var _ = scene;
        // The flag holds back the clearing of Move on a stop: the walk below still leaves it true.
        scene.Movement.canControlAnimator = false;
        InputState.SetKey(Key.W, true);
        stick.Step(2);
        InputState.SetKey(Key.W, false);
        stick.Step(2);
        Assert.Equal(MoveState.NotMoving, scene.Movement.moveState);
        Assert.True(scene.PlayerAnimator.GetBool(JoystickMovement.MoveParam));

        // Values that a walk at full deflection would overwrite, so finding them unchanged
        // afterwards proves that nothing was written. The test keeps its own reference to the
        // animator, which only the movement loses.
        scene.PlayerAnimator.SetBool(JoystickMovement.MoveParam, false);
        scene.PlayerAnimator.SetFloat(JoystickMovement.MoveSpeedParam, 0.25f);
        scene.Movement.animator = null;
        var before = scene.Player.Transform.Position;
        InputState.SetKey(Key.W, true);
        stick.Step(3);
        Assert.Equal(MoveState.Moving, scene.Movement.moveState);
        // Of the three frames the first only reads the key; the other two move 0.1 each.
        AssertNear(before + new Vector3(0, 0, 0.2f), scene.Player.Transform.Position);
        Assert.False(scene.PlayerAnimator.GetBool(JoystickMovement.MoveParam));
        Assert.Equal(0.25f, scene.PlayerAnimator.GetFloat(JoystickMovement.MoveSpeedParam));
    }

    [Fact]
    public void Every_physics_step_of_a_long_frame_applies_the_same_displacement()
    {
        var (scene, stick) = Later(lookAtStick: false);
        using var _ = scene;
        InputState.SetKey(Key.D, true);
        stick.Step();
        // The physics step is 0.02 s, so 0.06 s holds three. The stick is read once per frame, and
        // all three apply the displacement already in force: 3 × 0.1 = 0.3.
        scene.Host.FrameClock.FrameSeconds = 0.06; // three physics steps per frame
        var before = scene.Player.Transform.Position;
        var steps = scene.Host.Clock.PhysicsStepCount;
        stick.Step();
        Assert.Equal(3, scene.Host.Clock.PhysicsStepCount - steps);
        AssertNear(before + new Vector3(0.3f, 0, 0), scene.Player.Transform.Position);
    }

    [Fact]
    public void While_the_stick_is_missing_the_last_displacement_stays_in_force()
    {
        var (scene, stick) = Later(lookAtStick: false);
        using var _ = scene;
        InputState.SetKey(Key.D, true);
        stick.Step(2);
        scene.World.Destroy(scene.Stick.SceneObject);
        stick.Step(); // the stick goes at the end of this frame
        // Let go only once the stick is gone, so nothing reads the release and the old
        // displacement goes on: 4 × 0.1 = 0.4.
        InputState.SetKey(Key.D, false);

        var before = scene.Player.Transform.Position;
        stick.Step(4);
        Assert.Null(scene.Movement.joystick);
        Assert.Equal(MoveState.Moving, scene.Movement.moveState);
        AssertNear(before + new Vector3(0.4f, 0, 0), scene.Player.Transform.Position);
    }
}
