using Ward.Engine.Scene;
using Ward.Engine.Time;
using Ward.Engine.Tweening;

namespace Ward.Game.Hospital;

/// <summary>
/// The sliding double door of the entrance: opens while patients touch its trigger volume and closes
/// <see cref="doorCloseTime"/> seconds after the last contact.
/// </summary>
public sealed class EntranceDoor : Behaviour
{
    // Local x of the leaves: closed they meet in the middle, open they slide behind the walls.
    private const float ClosedX = 0.58f;
    private const float OpenX = 1.6f;

    /// <summary>Left leaf; slides along its local x axis.</summary>
    public Transform leftDoor = null!;

    /// <summary>Right leaf; slides along its local x axis.</summary>
    public Transform rightDoor = null!;

    /// <summary>Duration of one opening or closing slide.</summary>
    public float doorOpenAndCloseTime;

    /// <summary>How long the door stays open after the last patient contact.</summary>
    public float doorCloseTime;

    [NotSceneData] public float doorCloseTimer;
    [NotSceneData] public bool isDoorOpen;

    protected override void OnStart() => CloseDoor();

    protected override void OnFrame() => CloseDoor();

    /// <summary>Closes the door once its time since the last contact has run out.</summary>
    public void CloseDoor()
    {
        if (!isDoorOpen) return;
        doorCloseTimer += GameTime.DeltaTime;
        if (doorCloseTimer < doorCloseTime) return;
        Slide(ClosedX);
        doorCloseTimer = 0;
        isDoorOpen = false;
    }

    /// <summary>Opens the door, or keeps it open; patients call it each physics step while they touch it.</summary>
    public void OpenDoor()
    {
        doorCloseTimer = 0;
        if (isDoorOpen) return;
        Slide(OpenX);
        isDoorOpen = true;
    }

    private void Slide(float x)
    {
        leftDoor.KillTweens();
        rightDoor.KillTweens();
        leftDoor.TweenLocalMoveX(x, doorOpenAndCloseTime);
        rightDoor.TweenLocalMoveX(-x, doorOpenAndCloseTime);
    }
}
