using System.Numerics;
using Ward.Engine.Animation;
using Ward.Engine.Navigation;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;

namespace Ward.Game.Hospital;

/// <summary>
/// A room's doctor: walks between its working spot, where it examines, and its resting spot, where it
/// sits. Arriving at either lets the room treat.
/// </summary>
public sealed class Doctor : Behaviour
{
    private const float Reach = 0.4f;
    private const float SettleTime = 0.1f;

    public const string MoveParam = "Move";
    public const string ExamineParam = "Examine";
    public const string SitParam = "Sit";

    /// <summary>The doctor's own navigation agent, taken at creation.</summary>
    [NotSceneData] public NavAgent agent = null!;

    /// <summary>Bools "Move", "Examine", "Sit"; trigger "TakeMedicine".</summary>
    public Animator animator = null!;

    /// <summary>The spot the doctor walks to.</summary>
    [NotSceneData] public Transform? movePoint;

    /// <summary>Pending: take the examining pose on arrival.</summary>
    [NotSceneData] public bool playExamAnim;

    /// <summary>Pending: take the seated pose on arrival.</summary>
    [NotSceneData] public bool playSitAnim;

    /// <summary>The doctor's room, set by the room when the scene starts.</summary>
    [NotSceneData] public HospitalRoom? room;

    /// <summary>Creation: takes its own navigation agent.</summary>
    protected override void OnCreated() => agent = GetComponent<NavAgent>()!;

    /// <summary>Sends the doctor walking to <paramref name="movePoint"/>, to examine there or to sit.</summary>
    public void Move(Transform movePoint, bool playExamAnim)
    {
        if (playExamAnim) this.playExamAnim = true;
        else playSitAnim = true;
        this.movePoint = movePoint;
        agent.Enabled = true;
        agent.SetDestination(movePoint.Position);
        animator.SetBool(MoveParam, true);
        animator.SetBool(ExamineParam, false);
        animator.SetBool(SitParam, false);
    }

    /// <summary>Each frame: on arrival, takes the pending pose.</summary>
    protected override void OnFrame()
    {
        if (movePoint is null) return;
        var arrived = Vector3.DistanceSquared(Transform.Position, movePoint.Position) <= Reach * Reach;
        if (!arrived) return;
        if (playExamAnim)
        {
            playExamAnim = false;
            Pose(ExamineParam);
        }
        if (playSitAnim)
        {
            playSitAnim = false;
            Pose(SitParam);
        }
    }

    /// <summary>Stops on the spot, settles onto it facing its way, and takes the pose.</summary>
    private void Pose(string pose)
    {
        var point = movePoint!;
        agent.SetDestination(Transform.Position);
        agent.Enabled = false;
        Transform.TweenMove(point.Position, SettleTime);
        Transform.TweenRotate(point.EulerAngles, SettleTime);
        animator.SetBool(MoveParam, false);
        animator.SetBool(pose, true);
        room!.canTreat = true;
    }
}
