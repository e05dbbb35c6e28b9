using System.Globalization;
using System.Numerics;
using System.Text;
using Ward.Engine.Navigation;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Goals;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Tutorial;

namespace Ward.Desktop.Platform;

/// <summary>
/// A window test's eyes, switched on by the environment variable <see cref="FolderVariable"/> naming a folder.
/// A few times a second it writes state.txt there: one line of key=value words (the tutorial step, money, open
/// rooms, the stack, the player's place, the goal and its arrow, the menu, the sounds played). A test steers by
/// writing aim.txt (a scene object's id, "x,z" for a floor point, or "patient" for the nearest patient waiting to be carried): the line
/// then holds the next corner of the walkable path there. A file shoot.txt holding NAME asks for the frame
/// being drawn as NAME.png; the file is removed once the picture is written. Nothing here changes the game.
/// </summary>
internal sealed class WindowProbe
{
    public const string FolderVariable = "WARD_PROBE_DIR";
    private const int FramesPerLine = 3;

    private readonly string folder;
    private readonly List<Vector3> corners = [];
    private readonly StringBuilder line = new();
    private int frame;

    private WindowProbe(string folder) => this.folder = folder;

    /// <summary>The probe when the environment asks for one and its folder exists, else null.</summary>
    public static WindowProbe? FromEnvironment()
    {
        var dir = Environment.GetEnvironmentVariable(FolderVariable);
        return string.IsNullOrEmpty(dir) || !Directory.Exists(dir) ? null : new WindowProbe(dir);
    }

    /// <summary>The picture asked for, as an absolute path, or null; call before the frame ends.</summary>
    public string? PendingShot()
    {
        var request = Path.Combine(folder, "shoot.txt");
        if (!File.Exists(request)) return null;
        var name = File.ReadAllText(request).Trim();
        File.Delete(request);
        return name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ? null : Path.Combine(folder, name + ".png");
    }

    /// <summary>Writes the state line every few frames (written beside and moved over, so a reader never sees half of it).</summary>
    public void Write(World world, bool menuOpen, IReadOnlyList<string> cues, bool stackFull, int toasts, int rises)
    {
        if (++frame % FramesPerLine != 0) return;
        var inv = CultureInfo.InvariantCulture;
        line.Clear();
        var tutorial = TutorialManager.Instance;
        var done = GameManager.Instance?.gameData.completedTutorials.Count ?? 0;
        var step = tutorial?.currentTutorialName.Trim() ?? "";
        line.Append(inv, $"frame={frame} step={(step.Length == 0 ? "-" : step)} done={done} over={(Prefs.HasKey(TutorialManager.TutorialPlayKey) ? 1 : 0)}");
        line.Append(inv, $" money={MoneyManager.Instance?.GetTotalMoney() ?? 0:0.##} counter={MoneyManager.Instance?.moneys.Count ?? 0}");
        var hospital = HospitalManager.Instance;
        var open = 0;
        if (hospital is not null) foreach (var r in hospital.hospitalRooms) if (r.isUnlocked) open++;
        line.Append(inv, $" rooms={open}");
        var player = PlayerController.Instance;
        if (player is not null)
        {
            var p = player.Transform.Position;
            line.Append(inv, $" carrying={player.carryingPatients.Count} full={(stackFull ? 1 : 0)} player={p.X:0.00},{p.Z:0.00}");
            if (Ward.Engine.Rendering.Camera.Main is { } camera)
            {
                var onScreen = camera.WorldToScreenPoint(p);
                line.Append(inv, $" screen={onScreen.X:0},{Ward.Engine.Platform.Screen.Height - onScreen.Y:0}");
            }
            line.Append(inv, $" tutorialArrow={(player.tutorialArrow is { ActiveSelf: true } ? 1 : 0)}");
            var aim = Aim(world, player.Transform.Position, out var aimText);
            if (aimText.Length > 0) line.Append(" aimed=").Append(aimText);
            if (aim is { } to && world.GetSystem<NavigationSystem>() is { } nav && nav.FindPath(p, to, corners) != NavPathStatus.Invalid && corners.Count > 0)
            {
                var next = corners.Count > 1 ? corners[1] : corners[0];
                line.Append(inv, $" next={next.X:0.00},{next.Z:0.00} aim={to.X:0.00},{to.Z:0.00}");
            }
        }
        var goal = GoalTracker.Instance?.Current ?? Goal.None;
        var card = world.FindFirst<GoalCard>();
        line.Append(inv, $" goal={goal.Kind} card={(card is { card.ActiveInHierarchy: true } ? 1 : 0)} goalArrow={(card is { ArrowShown: true } ? 1 : 0)}");
        line.Append(inv, $" menu={(menuOpen ? 1 : 0)} toasts={toasts} rises={rises} lang={Ward.Game.Services.Language.currentLanguage}");
        line.Append(" cues=").Append(cues.Count == 0 ? "-" : string.Join(',', cues));
        var path = Path.Combine(folder, "state.txt");
        File.WriteAllText(path + ".tmp", line.ToString());
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>Where the test wants to go: a scene object's place, or the nearest patient waiting to be carried.</summary>
    private Vector3? Aim(World world, Vector3 from, out string aim)
    {
        aim = "";
        var file = Path.Combine(folder, "aim.txt");
        if (!File.Exists(file)) return null;
        aim = File.ReadAllText(file).Trim();
        if (aim.Length == 0) return null;
        var comma = aim.IndexOf(',');
        if (comma > 0 && float.TryParse(aim.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(aim.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            return new Vector3(x, 0, z);
        if (aim != "patient") return world.FindById(aim)?.Transform.Position;
        Vector3? best = null;
        if (PatientManager.Instance is { } spawner)
            foreach (var patient in spawner.patients)
            {
                if (!patient.Exists() || !patient.canPlayerMoveMe || !patient.isStay || patient.isMovingByPlayer) continue;
                var at = patient.Transform.Position;
                if (best is null || Vector3.DistanceSquared(at, from) < Vector3.DistanceSquared(best.Value, from)) best = at;
            }
        return best;
    }
}
