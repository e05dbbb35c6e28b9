using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Tutorial;

namespace Ward.Game.Autopilot;

/// <summary>
/// Plays the hospital as a person would, through the same input a person gives: it steers the on-screen stick
/// with one finger (<see cref="InputState"/>-level pointer drags) and clicks buttons on the screen. It reads
/// the game's state to decide what to do (who waits where, which rooms have room, the money, the open
/// tutorial step, the upgrade panel), but never moves a patient or buys anything itself.
/// <para>Its errands, chosen again every few frames by their worth over the way to go: hand carried patients
/// to the rooms they need next (standing in the room's drop zone), pick up resting patients whose next room
/// has a free place for them, walk over the money stack, stand still in a locked room's purchase zone when
/// the money covers it, or in an upgrade zone to open the upgrade panel, click the affordable steps and close
/// it. Every affordable purchase within reach is weighed by its worth (more the longer the money would lie
/// idle) over the way to it, so a far room is walked to once nothing near is worth more. When the hospital is
/// finished it presses the completion panel's button, as a player does, and plays on in the next one. On a
/// first play it does what the shown tutorial step asks and heads for its arrow's target.</para>
/// <para>Call <see cref="Update"/> once before every frame. Steady frames allocate nothing.</para>
/// </summary>
public sealed class Autopilot
{
    private const int RoomTypeCount = 5;
    private const double PlanInterval = 0.2;
    private const double ErrandTimeout = 40;
    private const double GiveUpTime = 15;
    private const double PanelSettleTime = 0.1;
    private const double UpgradeOpenWait = 1.5;
    private const double TutorialSilence = 15;
    private const double CompletionReadTime = 1;
    private const float TouchReach = 0.2f;
    private const float ZoneReach = 0.15f;
    private const float StandInset = -0.3f;
    private const float StandMargin = 0.3f;
    private const float MoneyTouch = 0.35f;
    private const float MoneyLeaveDistance = 2.5f;
    private const int MoneyAttempts = 3;
    private const float ArrowNear = 4f;
    private const float ArrowBias = 3f;
    private const float KeepBias = 1.3f;
    private const float IdleRange = 4f;

    // Worth of each errand before the way to it is counted.
    private const float DropWorth = 10f, DropWorthPerPatient = 2f;
    private const float PickUpWorth = 6f, TreatedPickUpWorth = 8f;
    private const float MoneyWorth = 3f, MoneyWorthCap = 8f, MoneyPerWorth = 40f;
    private const float IdleWorth = 0.2f;
    private const float WayCost = 2f;

    private readonly PointerHand hand = new();
    private readonly PathFollower path = new();
    private readonly List<RoomZones> zones = new(16);
    private readonly List<(PatientController Patient, double Until)> givenUp = new(16);
    private readonly int[] freeSlots = new int[RoomTypeCount];
    private readonly int[] carriedFor = new int[RoomTypeCount];
    private readonly List<Purchase> purchases = new(32);

    private HospitalManager? boundHospital;
    private Errand errand;
    private double nextPlanAt;
    private double panelSettleUntil;
    private bool panelCannotClose;
    private bool panelWasOpen;
    private double moneyGivenUpUntil;
    private string lastStep = "";
    private double stepChangedAt;
    private double completionShownAt = -1;

    /// <summary>Receives a line whenever the autopilot takes up a new errand (only while set; for demos and debugging).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>What the autopilot is doing now.</summary>
    public string Doing => errand.Kind switch
    {
        ErrandKind.PickUp => "picking up a patient",
        ErrandKind.Drop => "dropping patients",
        ErrandKind.CollectMoney => "collecting money",
        ErrandKind.BuyRoom => "buying a room",
        ErrandKind.Upgrade => "upgrading",
        ErrandKind.FollowArrow => "following the tutorial arrow",
        _ => "waiting",
    };

    /// <summary>Buttons clicked so far.</summary>
    public int Clicks => hand.Clicks;

    /// <summary>Decides and gives this frame's input; call once before each frame of the running world.</summary>
    public void Update()
    {
        var world = World.Current;
        if (world is null) return;
        var player = PlayerController.Instance;
        if (!player.Exists() || !Bind(world))
        {
            hand.Apply(world, Vector2.Zero);
            return;
        }
        var time = world.Clock.Time;
        var position = player.Transform.Position;
        NoteTutorialStep(time);

        if (hand.IsClicking)
        {
            hand.Apply(world, Vector2.Zero);
            return;
        }
        if (UIManager.Instance?.LevelCompletePanel is { ActiveInHierarchy: true } complete)
        {
            // The hospital is finished: read the panel a moment, then press its button (the next hospital).
            if (completionShownAt < 0) completionShownAt = time;
            if (time - completionShownAt >= CompletionReadTime && time >= panelSettleUntil)
            {
                panelSettleUntil = time + PanelSettleTime;
                if (ClickFirstButton(world, complete.Transform, null))
                    Trace?.Invoke(FormattableString.Invariant($"{time:0.00} s: pressing the completion panel's button"));
            }
            hand.Apply(world, Vector2.Zero);
            return;
        }
        completionShownAt = -1;
        if (UpgradePanelOpen() && !panelCannotClose)
        {
            panelWasOpen = true;
            HandleUpgradePanel(world, time);
            hand.Apply(world, Vector2.Zero);
            return;
        }
        if (!UpgradePanelOpen()) panelCannotClose = false;

        if (!IsStillWorthDoing(player, position, time) || time >= nextPlanAt) Plan(player, position, time);
        var worldDirection = Act(world, player, position, time);
        hand.Apply(world, ToStick(player, worldDirection));
    }

    /// <summary>Finds the rooms' zones once per scene (again after a scene load).</summary>
    private bool Bind(World world)
    {
        var hospital = HospitalManager.Instance;
        if (!hospital.Exists()) return false;
        if (ReferenceEquals(hospital, boundHospital)) return true;
        boundHospital = hospital;
        RoomZones.Find(world, hospital.hospitalRooms, zones);
        errand = default;
        path.Reset();
        givenUp.Clear();
        return true;
    }

    // ----- choosing an errand -----

    private void Plan(PlayerController player, Vector3 position, double time)
    {
        nextPlanAt = time + PlanInterval;
        CountPlaces(player);
        var tutorial = TutorialGate(time, out var arrowTarget);

        var best = new Errand(ErrandKind.Idle, null, null, IdlePoint(position), time);
        var bestScore = IdleWorth;

        // Hand over what is carried.
        if (tutorial.AllowDrop)
        {
            foreach (var z in zones)
            {
                if (!z.CanDrop || z.BlockedUntil > time || z.FreeSlots == 0) continue;
                var n = carriedFor[(int)z.Room.roomType];
                if (n == 0) continue;
                var target = RoomZones.Centre(z.Drop!);
                Consider(new Errand(ErrandKind.Drop, null, z, target, time), DropWorth + DropWorthPerPatient * n, position, arrowTarget, ref best, ref bestScore);
            }
        }

        // Pick up resting patients whose next room has a place left for them.
        var spawner = PatientManager.Instance;
        if (tutorial.AllowPickUp && spawner.Exists() && player.carryingPatients.Count < player.patientCarryCapacity)
        {
            foreach (var p in spawner.patients)
            {
                if (!IsPickable(p) || IsGivenUp(p, time)) continue;
                var next = (int)p.roomsToGo[0];
                if (next >= RoomTypeCount) continue;
                // A room whose exit queue is full treats nobody until someone is carried off it, even when the
                // patients there need a room that has no place yet (the same room again, say): take them.
                if (freeSlots[next] - carriedFor[next] <= 0 && !BlocksItsRoom(p)) continue;
                var treated = p.lastEnteredRoom is { } r && r.roomType != RoomTypes.CashDesk;
                Consider(new Errand(ErrandKind.PickUp, p, null, p.Transform.Position, time), treated ? TreatedPickUpWorth : PickUpWorth, position, arrowTarget, ref best, ref bestScore);
            }
        }

        // Walk over the money.
        var money = MoneyManager.Instance;
        if (money.Exists() && money.moneys.Count > 0 && moneyGivenUpUntil <= time && money.moneys[0].Exists())
        {
            var value = money.moneys.Count * money.moneyPiece.amount;
            var worth = MoneyWorth + MathF.Min(MoneyWorthCap, value / MoneyPerWorth);
            Consider(new Errand(ErrandKind.CollectMoney, null, null, money.moneys[0].Transform.Position, time), worth, position, arrowTarget, ref best, ref bestScore);
        }

        // Spend it: every affordable purchase within reach, by its worth over the way to it (one errand to the
        // nearest upgrade zone stands for every affordable step, since the panel sells them all).
        var total = money.Exists() ? money.GetTotalMoney() : 0f;
        Purchase.Collect(zones, UpgradeManager.Instance, time, purchases);
        var upgradeWorth = 0f;
        foreach (var p in purchases)
        {
            var worth = Purchase.WorthWith(p, total);
            if (worth <= 0) continue;
            if (p.IsUpgrade)
            {
                upgradeWorth = MathF.Max(upgradeWorth, worth);
                continue;
            }
            Consider(new Errand(ErrandKind.BuyRoom, null, p.Zone, RoomZones.Centre(p.Zone!.Upgrade!), time), worth, position, arrowTarget, ref best, ref bestScore);
        }
        if (upgradeWorth > 0 && NearestUpgradeZone(position, time) is { Upgrade: { } area } upgradeZone)
            Consider(new Errand(ErrandKind.Upgrade, null, upgradeZone, RoomZones.Centre(area), time), upgradeWorth, position, arrowTarget, ref best, ref bestScore);

        // On a first play with nothing allowed to do, go where the tutorial's arrow points.
        if (best.Kind == ErrandKind.Idle && arrowTarget is { } arrow && tutorial.FollowArrow)
            best = new Errand(ErrandKind.FollowArrow, null, null, arrow.Transform.Position, time);

        if (!best.SameAs(errand))
        {
            errand = best;
            panelWasOpen = false;
            path.Reset();
            Trace?.Invoke(FormattableString.Invariant($"{time:0.00} s: {Doing}{Describe(best)}"));
        }
    }

    private void Consider(Errand candidate, float worth, Vector3 position, SceneObject? arrowTarget, ref Errand best, ref float bestScore)
    {
        var way = Vector3.Distance(Flat(position), Flat(candidate.Target));
        var score = worth / (way + WayCost);
        if (arrowTarget is not null && Vector3.Distance(Flat(candidate.Target), Flat(arrowTarget.Transform.Position)) <= ArrowNear) score *= ArrowBias;
        if (candidate.SameAs(errand)) score *= KeepBias;
        if (score <= bestScore) return;
        bestScore = score;
        best = candidate;
    }

    /// <summary>Free places per room type (drop queues of open rooms) and carried patients per next room type.</summary>
    private void CountPlaces(PlayerController player)
    {
        Array.Clear(freeSlots);
        Array.Clear(carriedFor);
        foreach (var z in zones)
            if (z.CanDrop) freeSlots[(int)z.Room.roomType] += z.FreeSlots;
        foreach (var p in player.carryingPatients)
        {
            if (p.roomsToGo.Count == 0) continue;
            var next = (int)p.roomsToGo[0];
            if (next < RoomTypeCount) carriedFor[next]++;
        }
    }

    /// <summary>The patient stands in the exit queue of a room that is full, so the room can release no one.</summary>
    private static bool BlocksItsRoom(PatientController p) =>
        p.lastEnteredRoom is { } room && room.roomType != RoomTypes.CashDesk && room.exitPatients.Count >= room.capacity && room.exitPatients.Contains(p);

    private static bool IsPickable(PatientController p) =>
        p.Exists() && p.workState == AIWorkState.Stay && p.isStay && p.canPlayerMoveMe && !p.isMovingByPlayer && p.roomsToGo.Count > 0;

    private bool IsGivenUp(PatientController p, double time)
    {
        for (var i = givenUp.Count - 1; i >= 0; i--)
        {
            if (givenUp[i].Until <= time || !givenUp[i].Patient.Exists()) givenUp.RemoveAt(i);
            else if (ReferenceEquals(givenUp[i].Patient, p)) return true;
        }
        return false;
    }

    private RoomZones? NearestUpgradeZone(Vector3 position, double time)
    {
        RoomZones? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var z in zones)
        {
            if (!z.CanOpenUpgrades || z.BlockedUntil > time) continue;
            var d = Vector3.DistanceSquared(Flat(position), Flat(RoomZones.Centre(z.Upgrade!)));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = z;
            }
        }
        return best;
    }

    /// <summary>Where to wait with nothing to do: near the information desk, where new patients come to rest.</summary>
    private Vector3 IdlePoint(Vector3 position)
    {
        var desk = boundHospital!.FindRoom(RoomTypes.CashDesk);
        if (desk is null || desk.patientEntrancePoints.Count == 0) return position;
        var sum = Vector3.Zero;
        foreach (var slot in desk.patientEntrancePoints) sum += slot.Position;
        var centre = sum / desk.patientEntrancePoints.Count;
        return Vector3.Distance(Flat(position), Flat(centre)) <= IdleRange ? position : centre;
    }

    // ----- the tutorial -----

    /// <summary>
    /// What the shown tutorial step lets a player do: pick up while it asks for a pickup, drop while it asks for a
    /// drop, nothing of either between steps. Without a running tutorial, or when no step has shown for a while,
    /// everything is allowed.
    /// </summary>
    private Gate TutorialGate(double time, out SceneObject? arrowTarget)
    {
        arrowTarget = null;
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Exists() || !tutorial.enableTutorial || Prefs.HasKey(TutorialManager.TutorialPlayKey)) return Gate.Open;
        var player = PlayerController.Instance;
        if (player.Exists() && player.showArrow && player.arrowTarget.Exists()) arrowTarget = player.arrowTarget;
        if (time - stepChangedAt > TutorialSilence) return Gate.Open;
        var step = tutorial.currentTutorialName;
        var pickUp = step == TutorialSteps.TakePatient || step == TutorialSteps.TakePatientFromMedExam;
        var drop = step == TutorialSteps.GoToMedExam || step == TutorialSteps.DropThePatientCashDesk;
        return new Gate(pickUp, drop, !pickUp && !drop && step != TutorialSteps.ShowCashDesk && step != TutorialSteps.LetsStart);
    }

    private void NoteTutorialStep(double time)
    {
        var tutorial = TutorialManager.Instance;
        var step = tutorial.Exists() ? tutorial.currentTutorialName : "";
        if (ReferenceEquals(step, lastStep) || step == lastStep) return;
        lastStep = step;
        stepChangedAt = time;
    }

    // ----- doing it -----

    /// <summary>False when the errand is done or cannot be done any more, so a new one is chosen at once.</summary>
    private bool IsStillWorthDoing(PlayerController player, Vector3 position, double time)
    {
        if (errand.Kind == ErrandKind.None) return false;
        if (time - errand.StartedAt > ErrandTimeout && errand.Kind is not ErrandKind.Idle and not ErrandKind.FollowArrow)
        {
            GiveUp(time);
            return false;
        }
        switch (errand.Kind)
        {
            case ErrandKind.PickUp:
                return errand.Patient is { } p && IsPickable(p) && player.carryingPatients.Count < player.patientCarryCapacity;
            case ErrandKind.Drop:
                var z = errand.Zones!;
                if (!z.CanDrop || z.FreeSlots == 0) return false;
                foreach (var c in player.carryingPatients)
                    if (c.roomsToGo.Count > 0 && c.roomsToGo[0] == z.Room.roomType) return true;
                return false;
            case ErrandKind.CollectMoney:
                var money = MoneyManager.Instance;
                return money.Exists() && money.moneys.Count > 0;
            case ErrandKind.BuyRoom:
                return errand.Zones!.CanBuy && MoneyManager.Instance is { } m && m.GetTotalMoney() > 0;
            case ErrandKind.Upgrade:
                if (panelWasOpen)
                {
                    // The panel was used and closed again: this errand is over.
                    panelWasOpen = false;
                    return false;
                }
                if (errand.Standing > 0 && time - errand.Standing > UpgradeOpenWait)
                {
                    // Standing still here does not open the panel (it was opened in this visit already): move on.
                    errand.Zones!.BlockedUntil = time + GiveUpTime;
                    return false;
                }
                return errand.Zones!.CanOpenUpgrades;
            default:
                return true;
        }
    }

    private Vector2 Act(World world, PlayerController player, Vector3 position, double time)
    {
        switch (errand.Kind)
        {
            case ErrandKind.PickUp:
                return path.Steer(world, position, errand.Patient!.Transform.Position, TouchReach, time);
            case ErrandKind.Drop:
            case ErrandKind.BuyRoom:
            case ErrandKind.Upgrade:
                var zone = errand.Kind == ErrandKind.Drop ? errand.Zones!.Drop! : errand.Zones!.Upgrade!;
                var inside = RoomZones.Contains(zone, position, StandInset)
                    || (path.Arrived && RoomZones.Contains(zone, position, StandMargin));
                if (inside)
                {
                    if (errand.Standing == 0) errand.Standing = time;
                    return Vector2.Zero;
                }
                errand.Standing = 0;
                return path.Steer(world, position, errand.Target, ZoneReach, time);
            case ErrandKind.CollectMoney:
                return CollectMoney(world, position, time);
            case ErrandKind.FollowArrow:
                return path.Steer(world, position, errand.Target, IdleRange * 0.5f, time);
            default:
                return path.Steer(world, position, errand.Target, IdleRange * 0.5f, time);
        }
    }

    /// <summary>The money is collected when the player walks off a piece: walk onto the stack, then away from it.</summary>
    private Vector2 CollectMoney(World world, Vector3 position, double time)
    {
        var money = MoneyManager.Instance!;
        if (errand.Phase == 0)
        {
            var piece = NearestPiece(money, position);
            var direction = path.Steer(world, position, piece, MoneyTouch, time);
            if (!path.Arrived) return direction;
            // On the stack: pick a spot away from it, on the side we came from.
            var away = Flat(position - piece);
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
            errand.Aside = position + away * MoneyLeaveDistance;
            errand.Phase = 1;
            path.Reset();
        }
        var step = path.Steer(world, position, errand.Aside, ZoneReach * 2, time);
        if (!path.Arrived) return step;
        // Off the stack and the money is still there: try again a few times, then leave it for a while.
        errand.Phase = 0;
        errand.Attempts++;
        path.Reset();
        if (errand.Attempts >= MoneyAttempts)
        {
            moneyGivenUpUntil = time + GiveUpTime;
            Abandon();
        }
        return Vector2.Zero;
    }

    private static Vector3 NearestPiece(MoneyManager money, Vector3 position)
    {
        var best = money.moneys[0].Transform.Position;
        var bestDistance = float.PositiveInfinity;
        foreach (var m in money.moneys)
        {
            if (!m.Exists()) continue;
            var p = m.Transform.Position;
            var d = Vector3.DistanceSquared(Flat(p), Flat(position));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private void GiveUp(double time)
    {
        switch (errand.Kind)
        {
            case ErrandKind.PickUp when errand.Patient is { } p:
                givenUp.Add((p, time + GiveUpTime));
                break;
            case ErrandKind.Drop or ErrandKind.BuyRoom or ErrandKind.Upgrade when errand.Zones is { } z:
                z.BlockedUntil = time + GiveUpTime;
                break;
            case ErrandKind.CollectMoney:
                moneyGivenUpUntil = time + GiveUpTime;
                break;
        }
        Abandon();
    }

    /// <summary>Drops the errand; a new one is chosen before the next step.</summary>
    private void Abandon()
    {
        errand = default;
        nextPlanAt = 0;
    }

    // ----- the upgrade panel -----

    private static bool UpgradePanelOpen() => UIManager.Instance?.UpgradePanel is { ActiveInHierarchy: true };

    /// <summary>Clicks the affordable step worth most (the cheaper between equals), one per click; closes the panel when there is none.</summary>
    private void HandleUpgradePanel(World world, double time)
    {
        if (time < panelSettleUntil) return;
        panelSettleUntil = time + PanelSettleTime;
        var money = MoneyManager.Instance;
        var total = money.Exists() ? money.GetTotalMoney() : 0f;
        Purchase.Collect(zones, UpgradeManager.Instance, time, purchases);
        if (Purchase.BestUpgrade(purchases, total) is { } wanted && wanted.ButtonReady && hand.BeginClick(world, wanted.Button!))
        {
            Trace?.Invoke(FormattableString.Invariant($"{time:0.00} s: clicking {(wanted.Speed ? "treatment time" : "capacity")} of {wanted.Table!.roomType} for {wanted.Price}"));
            return;
        }
        // Any control of the panel that is not an upgrade line closes it (a cross, a backdrop): the first one a click reaches.
        var panel = UIManager.Instance?.UpgradePanel;
        if (panel is not null && ClickFirstButton(world, panel.Transform, UpgradeManager.Instance)) return;
        // Nothing on the panel closes it: play on with it open.
        panelCannotClose = true;
        Trace?.Invoke(FormattableString.Invariant($"{time:0.00} s: the upgrade panel has no close control that can be clicked"));
    }

    private bool ClickFirstButton(World world, Transform node, UpgradeManager? upgrades)
    {
        if (!node.SceneObject.ActiveInHierarchy) return false;
        if (node.SceneObject.GetComponent<Button>() is { interactable: true } b && b.IsActiveAndEnabled && !IsLineButton(b, upgrades)
            && hand.BeginClick(world, b)) return true;
        for (var i = 0; i < node.ChildCount; i++)
            if (ClickFirstButton(world, node.GetChild(i), upgrades)) return true;
        return false;
    }

    private static bool IsLineButton(Button b, UpgradeManager? upgrades)
    {
        if (upgrades is null) return false;
        foreach (var t in upgrades.upgradeProperties)
            if (ReferenceEquals(t.capacityUiProperties.button, b) || ReferenceEquals(t.speedUiProperties.button, b)) return true;
        return false;
    }

    // ----- the stick -----

    /// <summary>
    /// The stick deflection that walks the player in <paramref name="world"/> direction (x, z): in the facing
    /// steering mode the stick is read relative to the camera's yaw, otherwise its axes are the world's.
    /// </summary>
    private static Vector2 ToStick(PlayerController player, Vector2 world)
    {
        if (world == Vector2.Zero) return Vector2.Zero;
        var movement = player.Movement;
        if (movement is null || !movement.lookAtJoystickDir) return world;
        var camera = Camera.Main;
        var yaw = camera is null ? 0f : camera.Transform.LocalEulerAngles.Y * (MathF.PI / 180f);
        var turned = Vector3.Transform(new Vector3(world.X, 0, world.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
        return new Vector2(turned.X, turned.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static string Describe(in Errand e) => e.Kind switch
    {
        ErrandKind.PickUp => $" {e.Patient!.SceneObject} needing {e.Patient.roomsToGo[0]}",
        ErrandKind.Drop or ErrandKind.BuyRoom => $" at {e.Zones!.Room.roomType} (id {e.Zones.Room.id})",
        ErrandKind.Upgrade => $" at the zone of {e.Zones!.Room.roomType} (id {e.Zones.Room.id})",
        _ => "",
    };

    private readonly record struct Gate(bool AllowPickUp, bool AllowDrop, bool FollowArrow)
    {
        public static Gate Open => new(true, true, false);
    }

    private enum ErrandKind { None, Idle, PickUp, Drop, CollectMoney, BuyRoom, Upgrade, FollowArrow }

    /// <summary>One errand: what, for whom or where, and how far it has got.</summary>
    private struct Errand(ErrandKind kind, PatientController? patient, RoomZones? zones, Vector3 target, double startedAt)
    {
        public ErrandKind Kind = kind;
        public PatientController? Patient = patient;
        public RoomZones? Zones = zones;
        public Vector3 Target = target;
        public double StartedAt = startedAt;
        public double Standing;
        public int Phase;
        public int Attempts;
        public Vector3 Aside;

        public readonly bool SameAs(in Errand other) =>
            Kind == other.Kind && ReferenceEquals(Patient, other.Patient) && ReferenceEquals(Zones, other.Zones);
    }
}
