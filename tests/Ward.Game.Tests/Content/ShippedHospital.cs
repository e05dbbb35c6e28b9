using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Navigation;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tests.Services;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Content;

/// <summary>
/// The shipped hospital (content/scenes/hospital.scene.json) loaded headless with the game's components, in a
/// fresh services scope: an empty store (or one that says the tutorial is over), frames of 1/50 s. The
/// <see cref="Driver"/> plays the on-screen stick; <see cref="WalkTo"/> follows the navigation grid's path
/// so walks go round the walls as a person would.
/// </summary>
internal sealed class ShippedHospital : IDisposable
{
    public static string ScenePath => Path.Combine(Resources.Root, "scenes", "hospital.scene.json");

    private readonly ServicesScope services;
    private readonly List<Vector3> corners = [];

    public ShippedHospital(bool firstPlay = true, string? scenePath = null)
    {
        services = new ServicesScope();
        InputState.Reset();
        if (!firstPlay) Prefs.SetString(TutorialManager.TutorialPlayKey, TutorialManager.TutorialPlayValue);
        ComponentTypes.Register(typeof(HospitalRoom).Assembly);
        var catalog = new SceneCatalog(scenePath ?? ScenePath);
        Host = new HeadlessHost(catalog.Load(0, new GameClock()), 0.02, catalog.Factory);
        Host.Loop.FrameEnded += Prefs.CommitFrame;
        services.Track(Host);
        Driver = new StickDriver(Host, () => World.FindFirst<Joystick>()!);
    }

    public HeadlessHost Host { get; }
    public StickDriver Driver { get; }
    public World World => Host.World;
    public LogCapture Log => services.Log;

    public HospitalManager Hospital => HospitalManager.Instance!;
    public PlayerController Player => PlayerController.Instance!;
    public TutorialManager Tutorial => TutorialManager.Instance!;
    public GameManager Game => GameManager.Instance!;
    public MoneyManager Money => MoneyManager.Instance!;
    public PatientManager Spawner => PatientManager.Instance!;
    public NavigationSystem Navigation => World.GetSystem<NavigationSystem>();

    public HospitalRoom Room(int id) => Hospital.hospitalRooms.Single(r => r.id == id);

    public SceneObject Object(string name) =>
        World.FindById(name) ?? throw new InvalidOperationException($"The scene has no object '{name}'.");

    /// <summary>Runs frames (stick released unless pushed) until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / Host.FrameClock.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Driver.Step();
        }
        return condition();
    }

    /// <summary>Walks the player along the navigation path to within <paramref name="reach"/> of <paramref name="target"/>, then lets go.</summary>
    public bool WalkTo(Vector3 target, float reach = 0.3f, double maxSeconds = 40)
    {
        var player = Player.Transform;
        if (Navigation.FindPath(player.Position, target, corners) == NavPathStatus.Invalid) return false;
        for (var i = 1; i < corners.Count; i++)
        {
            var last = i == corners.Count - 1;
            if (!Driver.WalkTo(player, last ? target : corners[i], last ? reach : 0.45f, maxSeconds)) return false;
        }
        return Flat(player.Position - target).Length() <= reach + 0.05f;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public void Dispose()
    {
        services.Dispose();
        InputState.Reset();
    }
}
