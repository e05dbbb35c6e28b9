using Ward.Engine.Hosting;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Tutorial;

namespace Ward.Bench.Hospital;

/// <summary>
/// The hospital scene headless, in a later play (no tutorial), with <c>patients</c> patients made by the
/// spawner's <see cref="PatientManager.SpawnPatient"/> and kept walking and queuing by a <see cref="CrowdDriver"/>.
/// The spawner's own timer is off so the crowd keeps its size. Preferences live in memory.
/// </summary>
internal sealed class HospitalCrowd
{
    private HospitalCrowd(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public static HospitalCrowd Create(int patients, string? scene = null, double frameSeconds = 1.0 / 60.0)
    {
        Resources.Root = BenchPaths.Content;
        Prefs.UseMemory();
        Prefs.SetString(TutorialManager.TutorialPlayKey, "yes");
        ComponentTypes.Register(typeof(HospitalRoom).Assembly);
        var catalog = new SceneCatalog(scene ?? BenchPaths.HospitalScene);
        var host = new HeadlessHost(catalog.Load(0, new GameClock()), frameSeconds, catalog.Factory);
        host.Loop.FrameEnded += Prefs.CommitFrame;
        host.Step();
        var spawner = PatientManager.Instance!;
        spawner.canAutoSpawn = false;
        host.World.CreateObject("crowd driver").AddComponent<CrowdDriver>().capacity = patients;

        // Spawned in a ring of waves so they do not all stand on one spot; each then plays its arrival.
        var level = LevelManager.Instance!;
        for (var i = 0; i < patients; i++)
        {
            spawner.SpawnPatient(level.patients[i % level.patients.Count].roomsToGo);
            if (i % 8 == 7) host.Step();
        }
        host.Step();
        // Patients still waiting for a desk slot rest on a spot of their own; the driver walks them from there.
        var all = spawner.patients;
        var driver = host.World.FindFirst<CrowdDriver>()!;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.workState != AIWorkState.GoToInformationDesk || !driver.Claim(i, out var spot)) continue;
            p.agent.Warp(spot);
            p.workState = AIWorkState.Stay;
        }
        return new HospitalCrowd(host);
    }

    public int PatientCount => PatientManager.Instance!.patients.Count;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Unload() => World.Unload();
}
