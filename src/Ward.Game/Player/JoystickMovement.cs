using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;

namespace Ward.Game.Player;

/// <summary>
/// Moves the player character from the on-screen stick. Each frame the stick's deflection becomes a
/// horizontal displacement (and, in the facing steering mode, a new facing); each physics step applies
/// that displacement unchanged through the character controller. It also publishes whether the player
/// walks, which purchases and upgrade panels wait for.
/// </summary>
public sealed class JoystickMovement : Behaviour
{
    public const string MoveParam = "Move";
    public const string MoveSpeedParam = "MoveSpeed";

    // Below this squared length the turned stick direction counts as zero and the facing is kept.
    private const float MinDirectionSqr = 9.9999994e-11f;

    /// <summary><see cref="MoveState.Moving"/> while the stick is deflected and walking is allowed.</summary>
    [NotSceneData] public MoveState moveState = MoveState.NotMoving;

    /// <summary>Displacement per physics step at full deflection, in hundredths of a world unit.</summary>
    public float speed = 10;

    /// <summary>
    /// Steering mode. True: the character turns to the stick direction (as seen from the camera) and walks
    /// along its facing. False: the stick axes are the world X and Z axes and the facing never changes.
    /// </summary>
    public bool lookAtJoystickDir;

    /// <summary>When false the character never moves (it still turns in the facing mode).</summary>
    public bool canWalk;

    /// <summary>When false, stopping never clears "Move" (walking still sets it).</summary>
    public bool canControlAnimator;

    /// <summary>The on-screen stick; looked up in the scene while missing.</summary>
    public Joystick? joystick;

    /// <summary>The controller on the same object, fetched at creation.</summary>
    [NotSceneData] public CharacterController? characterController;

    /// <summary>The character's animator; every animator write is skipped while it is empty.</summary>
    public Animator? animator;

    /// <summary>The displacement applied at each physics step; its Y is always 0.</summary>
    [NotSceneData] public Vector3 targetPos;

    /// <summary>Creation: takes the character controller of this object.</summary>
    protected override void OnCreated() => characterController = GetComponent<CharacterController>();

    /// <summary>Each frame: reads the stick, sets the displacement, the walking state, the animator and the facing.</summary>
    protected override void OnFrame()
    {
        if (!joystick.Exists())
        {
            // The previous displacement stays in force while the stick is being looked for.
            joystick = World.FindFirst<Joystick>();
            return;
        }

        var h = joystick.Horizontal;
        var v = joystick.Vertical;
        var direction = joystick.Direction;
        var walking = (h != 0 || v != 0) && canWalk;
        var hasAnimator = animator.Exists();

        if (!walking)
        {
            targetPos = Vector3.Zero;
            moveState = MoveState.NotMoving;
            if (hasAnimator && canControlAnimator) animator!.SetBool(MoveParam, false);
        }
        else
        {
            var m = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y);
            var step = speed / 100f;
            if (lookAtJoystickDir)
            {
                // The facing set by the turn of the previous frame.
                var f = Transform.Forward;
                targetPos = new Vector3(f.X * step * m, 0, f.Z * step * m);
            }
            else targetPos = new Vector3(h * step, 0, v * step);
            moveState = MoveState.Moving;
            if (hasAnimator)
            {
                animator!.SetBool(MoveParam, true);
                animator.SetFloat(MoveSpeedParam, m);
            }
        }

        if (lookAtJoystickDir) Turn(direction);
    }

    /// <summary>Each physics step: moves the character by the displacement of the last frame.</summary>
    protected override void OnPhysicsStep()
    {
        if (canWalk && characterController is not null) characterController.Move(targetPos);
    }

    /// <summary>Faces the stick direction turned by the camera's yaw, so that pushing up walks away from the camera.</summary>
    private void Turn(Vector2 direction)
    {
        var yaw = CameraYaw();
        var w = Vector3.Transform(new Vector3(direction.X, 0, direction.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (w.LengthSquared() < MinDirectionSqr) return;
        Transform.Forward = new Vector3(w.X, 0, w.Z);
    }

    /// <summary>The main camera's angle about the vertical axis in radians (its local rotation; pitch and roll dropped); 0 without a camera.</summary>
    private static float CameraYaw()
    {
        var camera = Camera.Main;
        if (camera is null) return 0f;
        return camera.Transform.LocalEulerAngles.Y * (MathF.PI / 180f);
    }
}
