using System.Diagnostics;
using System.Globalization;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Simulation;
using Ward.Game.Tutorial;

namespace Ward.Desktop.Simulation;

/// <summary>
/// One headless run: opens the data folder (commits that survive a killed process, so that thousands of frames
/// a second can each commit), loads the scene, seeds the world's random numbers, and runs fixed frames of
/// <see cref="FrameSeconds"/> as fast as the processor allows with the autopilot giving the input. After every
/// frame the invariants are checked and the observer takes note; the figures become a <see cref="SimulationReport"/>.
/// <para>Allocations are measured per frame on this thread. A frame counts as steady when, after the warm-up,
/// no object was made or destroyed, no routine started or went on waiting, no tween started and the store had
/// nothing to commit; <see cref="SimulationReport.AllocatedBytesPerFrame"/> is the mean over those frames.</para>
/// </summary>
public sealed class SimulationRunner
{
    /// <summary>
    /// The default frame length (<see cref="SimulateOptions.FrameSeconds"/>). Frames of 1/25 s, a slow phone's rate:
    /// each runs two physics steps of the loop's own 0.02 s, so physics is unchanged while the frame-phase work (patients, rooms, animators, tweens, invariants) is done half as often.
    /// </summary>
    public const double FrameSeconds = 0.04;

    // First-use work (caches, lookups, lists growing to their working size) is not steady.
    private const double WarmUpSeconds = 60;

    private readonly SimulateOptions options;
    private readonly Progress progress;

    private readonly CommitLog? commitLog;

    /// <param name="commitLogWriter">Where <see cref="SimulateOptions.CommitLog"/> lines go (the command's output).</param>
    public SimulationRunner(SimulateOptions options, TextWriter progressWriter, bool progressOnTerminal, TextWriter? commitLogWriter = null)
    {
        this.options = options;
        if (options.CommitLog && commitLogWriter is not null) commitLog = new CommitLog(commitLogWriter);
        progress = new Progress(progressWriter, progressOnTerminal, options.Minutes * 60);
    }

    /// <summary>The shipped hospital's scene file.</summary>
    public static string ShippedScene => Path.Combine(Resources.Root, "scenes", "hospital.scene.json");

    /// <summary>Runs the simulation and returns its report.</summary>
    /// <exception cref="SceneLoadException">The scene file cannot be read or has problems.</exception>
    public SimulationReport Run()
    {
        var levels = LevelsFile(options);
        var scenePath = Path.GetFullPath(options.ScenePath ?? ShippedScene);
        // A broken scene or content is refused before the data folder is touched.
        if (Check(options) is { Count: > 0 } problems) throw new SceneLoadException(problems);
        var errors = new ErrorLog();
        GameSession session;
        try
        {
            session = GameSession.Start(options.DataDir, options.Fresh, LogLevel.Warning, PrefsDurability.ProcessCrash);
        }
        catch (Exception e) when (DataFolderProblem.TryDescribe(e, options.DataDir, out var code, out var line))
        {
            throw new RunRefusedException(code, line);
        }
        Log.AddSink(errors);
        try
        {
            using (session)
            {
                LevelCatalogue.Active = levels is null ? null : LevelCatalogue.Read(levels);
                return RunIn(session, scenePath, errors);
            }
        }
        finally
        {
            LevelCatalogue.Active = null;
            Log.RemoveSink(errors);
            UnsavedValues = session.UnsavedAtClose;
            SaveProblem = session.SaveError is { } failed ? DataFolderProblem.Reason(failed) : null;
        }
    }

    /// <summary>After <see cref="Run"/>: how many changed values the store could not keep at the end (0 when everything was saved).</summary>
    public int UnsavedValues { get; private set; }

    /// <summary>After <see cref="Run"/>: why the last save failed, or null when it worked.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>After <see cref="Run"/>: the game time up to which the store holds the progress (the last save that worked).</summary>
    public double SavedUpToSeconds { get; private set; }

    /// <summary>Without --scene the levels of the shipped catalogue are played, each in its own hospital.</summary>
    private static string? LevelsFile(SimulateOptions options) =>
        options.ScenePath is null && File.Exists(LevelCatalogue.ShippedPath) ? LevelCatalogue.ShippedPath : null;

    /// <summary>Every problem of what the run would play (the scene, or every hospital of the level catalogue) and of the content.</summary>
    public static IReadOnlyList<SceneProblem> Check(SimulateOptions options) =>
        LevelsFile(options) is { } levels
            ? GameContent.CheckCatalogue(levels)
            : GameContent.Check(Path.GetFullPath(options.ScenePath ?? ShippedScene));

    private SimulationReport RunIn(GameSession session, string scenePath, ErrorLog errors)
    {
        var continued = Prefs.HasKey(GameData.Key);
        var levels = LevelCatalogue.Active;
        var catalog = levels is null ? SceneRequirements.Catalog(scenePath) : SceneRequirements.Catalog(levels.ScenePaths);
        var first = levels?.BuildIndexFor(Prefs.HasKey(LevelManager.CurrentLevelKey) ? Prefs.GetInt(LevelManager.CurrentLevelKey) : 1) ?? 0;
        var frameSeconds = options.FrameSeconds;
        var host = new HeadlessHost(catalog.Load(first, new GameClock()), frameSeconds, catalog.Factory);
        // Nothing is drawn: the interface is laid out only when a press needs it.
        DrawNothing(host.World);
        host.Loop.SceneLoaded += DrawNothing;
        host.World.Random = new Random(options.Seed);
        if (commitLog is not null) host.Loop.FrameEnded += commitLog.BeforeCommit; // before the store's own handler
        session.Attach(host.Loop);
        commitLog?.AfterFrame(session.Store.CommitCount);

        // The autopilot is the only input of the run.
        InputState.Reset();
        var pilot = new Game.Autopilot.Autopilot();
        using var trace = options.TracePath is { } tracePath ? new StreamWriter(Path.GetFullPath(tracePath)) : null;
        if (trace is not null) pilot.Trace = trace.WriteLine;
        var checker = new InvariantChecker();
        var observer = new SimulationObserver();
        observer.Begin(host.Clock.Time);

        var frames = (long)Math.Round(options.Minutes * 60 / frameSeconds);
        var warmUpFrames = (long)Math.Min(WarmUpSeconds / frameSeconds, frames / 4);
        long steadyFrames = 0, steadyBytes = 0;
        var peakObjects = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();

        for (long f = 0; f < frames; f++)
        {
            var world = host.World;
            var tweens = world.FindSystem<TweenSystem>();
            var made = world.ObjectsMade;
            var destroyed = world.ObjectsDestroyed;
            var waits = world.Scheduler.WaitsScheduled;
            var tweensMade = tweens?.TweensMade ?? 0;
            var commits = session.Store.CommitCount;
            var before = GC.GetAllocatedBytesForCurrentThread();

            pilot.Update();
            host.Step();
            commitLog?.AfterFrame(session.Store.CommitCount);
            var time = host.Clock.Time;
            if (!session.SaveFailing) SavedUpToSeconds = time;
            checker.Check(time);
            observer.Observe(time);

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var steady = f >= warmUpFrames && ReferenceEquals(world, host.World)
                && world.ObjectsMade == made && world.ObjectsDestroyed == destroyed
                && world.Scheduler.WaitsScheduled == waits && (tweens?.TweensMade ?? 0) == tweensMade
                && session.Store.CommitCount == commits;
            if (steady)
            {
                steadyFrames++;
                steadyBytes += bytes;
            }
            if (host.World.Objects.Count > peakObjects) peakObjects = host.World.Objects.Count;
            progress.Frame(time, clock.Elapsed.TotalSeconds, observer);
        }
        clock.Stop();
        progress.Done();

        var end = host.World;
        var report = new SimulationReport
        {
            Seed = options.Seed,
            SimulatedSeconds = Math.Round(host.Clock.Time, 3),
            WallSeconds = clock.Elapsed.TotalSeconds,
            FrameSeconds = frameSeconds,
            Frames = frames,
            TutorialCompleted = observer.TutorialCompleted,
            TutorialCompletedAtSeconds = observer.TutorialCompletedAt is { } at ? Math.Round(at, 3) : null,
            PatientsSpawned = observer.PatientsSpawned,
            PatientsPaid = observer.PatientsPaid,
            MoneyEarned = Math.Round(observer.MoneyEarned, 2),
            MoneySpent = Math.Round(observer.MoneySpent, 2),
            FinalMoney = Math.Round(observer.Money, 2),
            RoomsUnlocked = observer.RoomsUnlocked,
            UpgradesBought = observer.UpgradesBought,
            LevelsCompleted = observer.LevelsCompleted,
            FirstUpgradeAtSeconds = observer.FirstUpgradeAt,
            LongestWithoutPaymentSeconds = Math.Round(observer.LongestWithoutPayment, 3),
            Exceptions = errors.Errors,
            InvariantViolations = checker.Violations,
            SteadyFrames = steadyFrames,
            AllocatedBytesPerFrame = steadyFrames > 0 ? Math.Round((double)steadyBytes / steadyFrames, 2) : 0,
            GcCollections = new Dictionary<string, int>
            {
                ["gen0"] = GC.CollectionCount(0) - gen0,
                ["gen1"] = GC.CollectionCount(1) - gen1,
                ["gen2"] = GC.CollectionCount(2) - gen2,
            },
            LiveObjectsAtEnd = end.Objects.Count,
            PeakLiveObjects = peakObjects,
            ContinuedStoredProgress = continued,
            Timeline = observer.Timeline,
        };
        report.Speedup = report.WallSeconds > 0 ? Math.Round(report.SimulatedSeconds / report.WallSeconds, 1) : 0;
        report.ProcessSeconds = ProcessClock.Elapsed;
        report.ProcessSpeedup = report.ProcessSeconds > 0 ? Math.Round(report.SimulatedSeconds / report.ProcessSeconds, 1) : 0;
        // Every exception a callback or routine threw is logged as an error; count whichever is more.
        if (end.ExceptionCount > report.Exceptions.Count) report.Exceptions.Count = end.ExceptionCount;

        // The scene ends as the game's would, so that what its destroy steps store is committed too.
        session.Detach();
        end.Unload();
        report.PeakWorkingSetMB = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1);
        return report;
    }

    private static void DrawNothing(World world) => world.GetSystem<LayoutSystem>().LayOutEveryFrame = false;

    /// <summary>
    /// Progress on the error output: on a terminal one line rewritten a few times a second, otherwise a line per
    /// simulated minute (so a log file stays short).
    /// </summary>
    private sealed class Progress(TextWriter writer, bool terminal, double totalSeconds)
    {
        private const double TerminalInterval = 0.25;
        private double nextMinute = 60;
        private double nextWall;

        public void Frame(double simulated, double wall, SimulationObserver observer)
        {
            if (terminal)
            {
                if (wall < nextWall) return;
                nextWall = wall + TerminalInterval;
                writer.Write('\r' + Line(simulated, wall, observer));
                writer.Flush();
                return;
            }
            if (simulated < nextMinute - 1e-6) return;
            nextMinute += 60;
            writer.WriteLine(Line(simulated, wall, observer));
        }

        public void Done()
        {
            if (!terminal) return;
            writer.WriteLine();
            writer.Flush();
        }

        private string Line(double simulated, double wall, SimulationObserver observer) => string.Create(CultureInfo.InvariantCulture,
            $"simulate: {Clock(simulated)} of {Clock(totalSeconds)}  patients paid {observer.PatientsPaid}  money {observer.Money:0}  {(wall > 0 ? simulated / wall : 0):0}x   ");
    }

    /// <summary>Minutes and seconds, as 12:05.</summary>
    public static string Clock(double seconds)
    {
        var s = (int)Math.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
