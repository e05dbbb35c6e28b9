using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene.Files;

// The component types that Fixtures/scenes/*.scene.json name. Small on purpose: each field is
// there to exercise one kind of scene value.

public enum RoomKind { MedicalExamination, Radiology, OperatingRoom, Pharmacy, CashDesk }

public enum Mood { Calm, Worried, Angry }

/// <summary>Notes when (in creation order) and with what it was created.</summary>
public abstract class CreationProbe : Behaviour
{
    [ThreadStatic] private static int counter;

    [NotSceneData] public int createdAt;
    [NotSceneData] public bool referencesSetAtCreation;

    /// <summary>Creation steps run on this thread since <see cref="ResetCounter"/>.</summary>
    public static int CreatedCount => counter;

    public static void ResetCounter() => counter = 0;

    protected internal override void OnCreated()
    {
        createdAt = ++counter;
        referencesSetAtCreation = ReferencesSet();
    }

    protected abstract bool ReferencesSet();
}

public sealed class Upgrade
{
    public int level;
    public int price;
    public float treatTime;
}

public struct Seat
{
    public Vector2 offset;
    public bool taken;
}

public sealed class Room : CreationProbe
{
    public RoomKind roomType;
    public float treatTime = 5;
    public int capacity = 3;
    public Color tint = Color.White;
    public Transform? door;
    public List<Transform> slots = [];
    public List<Upgrade> upgrades = [];
    public Seat[] seats = [];
    [SceneData] private string code = "";

    /// <summary>Turned with the positions when a block holding the room is placed mirrored; not zero by default.</summary>
    [Mirrored(MirrorKind.Rotation)] public System.Numerics.Vector3 swing = new(0, -90, 0);

    public string Code => code;

    protected override bool ReferencesSet() => door is not null && slots.Count > 0 && slots.TrueForAll(s => s is not null);
}

public sealed class Registry : CreationProbe
{
    public List<Room> rooms = [];
    public Spawner? spawner;

    // Every room's own references must already be set when the registry is created, wherever it sits in the file.
    protected override bool ReferencesSet() => rooms.Count > 0 && spawner is not null && rooms.TrueForAll(r => r.door is not null);
}

public sealed class Spawner : CreationProbe
{
    public SceneObject? patient;
    public Walker? patientWalker;
    public Transform? at;

    protected override bool ReferencesSet() => patient is not null && at is not null;
}

public sealed class Walker : Behaviour
{
    public float speed = 1;
    public Mood mood;
    public SceneObject? self;
    public Transform? head;
    public Transform? home;
    public SceneObject? coin;
    public List<Vector3> path = [];
    public Quaternion facing = Quaternion.Identity;
    public int? ticket;
    private int stepsTaken;

    public int StepsTaken => stepsTaken;

    public void Step() => stepsTaken++;
}

/// <summary>A plain component: data only, no callbacks.</summary>
public sealed class Pickup : Component
{
    public int value = 1;
    public Color color;
    public byte weight;
}

/// <summary>A click event as the interface writes one: target component, operation name, argument.</summary>
public sealed class ClickEvent
{
    public Component? target;
    public string operation = "";
    public string argument = "";
}

public sealed class ClickRelay : Behaviour
{
    public List<ClickEvent> onClick = [];
}
