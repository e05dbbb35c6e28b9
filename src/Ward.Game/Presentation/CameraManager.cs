using System.Numerics;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Game.Core;

namespace Ward.Game.Presentation;

/// <summary>
/// Drives the game camera, which sits on this manager's object. Each camera mode is one
/// <see cref="CamSettings"/> record; switching modes only swaps the record and the camera then glides,
/// once per physics step, to the new target pose. Also turns screen-facing labels towards the camera.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    private const float ShakeTime = 0.2f;
    private const float ShakeStrength = 2f;
    private const int ShakeVibrato = 10;
    private const float ShakeRandomness = 90f;

    private bool isCameraShaking;

    /// <summary>One record per mode that can be selected.</summary>
    public List<CamSettings> camSettings = [];

    private CamSettings? currentCam;
    private float sSpeed;
    private Camera? mainCam;

    /// <summary>The record of the active mode, or null before the first switch (or after a switch to a mode without one).</summary>
    public CamSettings? CurrentCam => currentCam;

    /// <summary>The smoothing speed in force, per second.</summary>
    public float SmoothSpeed => sSpeed;

    /// <summary>The camera on this manager's object (known from the scene start).</summary>
    public Camera? MainCam => mainCam ??= GetComponent<Camera>();

    /// <summary>True while a shake runs.</summary>
    public bool IsCameraShaking => isCameraShaking;

    /// <summary>Creation: labels every record after its mode.</summary>
    protected override void OnSingletonCreated() => NameRecords();

    /// <summary>Scene start: takes the camera, switches to the standard mode and listens to the level events.</summary>
    protected override void OnStart()
    {
        mainCam = GetComponent<Camera>();
        StandartCam();
        var game = GameManager.Instance;
        if (game is null) return;
        game.OnLevelStart += OnLevelStart;
        game.OnEndGame += EndGameCam;
        game.OnLevelComplete += OnLevelComplete;
        game.OnLevelFail += OnLevelFail;
    }

    /// <summary>Disabled: stops listening, if the game manager is still there.</summary>
    protected override void OnDisabled()
    {
        var game = GameManager.Instance;
        if (!game.Exists()) return;
        game.OnLevelStart -= OnLevelStart;
        game.OnEndGame -= EndGameCam;
        game.OnLevelComplete -= OnLevelComplete;
        game.OnLevelFail -= OnLevelFail;
    }

    /// <summary>Each physics step: one exponential step towards the goal position and rotation of the active mode.</summary>
    protected override void OnPhysicsStep() => Follow(World.Clock.FixedDeltaTime);

    /// <summary>Writes "&lt;mode&gt; Cam Settings" into the name of every record.</summary>
    public void NameRecords()
    {
        foreach (var record in camSettings)
            if (record is not null) record.name = CamSettings.NameOf(record.camType);
    }

    /// <summary>
    /// Switches to the first record of <paramref name="type"/>; its speed replaces the one in force unless it is 0.
    /// A mode without a record leaves the camera where it is until the next switch.
    /// </summary>
    public void ChangeTargets(CamTypes type)
    {
        currentCam = Find(type);
        if (currentCam is not null && currentCam.smoothSpeed != 0) sSpeed = currentCam.smoothSpeed;
    }

    /// <summary>Takes the standard record's speed and switches to it.</summary>
    public void StandartCam()
    {
        var standard = Find(CamTypes.Standart);
        if (standard is not null) sSpeed = standard.smoothSpeed;
        ChangeTargets(CamTypes.Standart);
    }

    /// <summary>Level start: the camera stays as it is.</summary>
    public void OnLevelStart() { }

    public void OnLevelComplete() => ChangeTargets(CamTypes.LevelComplete);

    public void OnLevelFail() => ChangeTargets(CamTypes.LevelFail);

    public void EndGameCam() => ChangeTargets(CamTypes.EndGame);

    /// <summary>One short shake of the camera position; ignored while one runs or once the level has ended.</summary>
    public void ShakeCam()
    {
        if (isCameraShaking || GameManager.Instance is { isLevelEnd: true }) return;
        isCameraShaking = true;
        Transform.ShakePosition(ShakeTime, ShakeStrength, ShakeVibrato, ShakeRandomness, false, true)
            .OnComplete(() => isCameraShaking = false);
    }

    /// <summary>Turns <paramref name="target"/> so that it faces the same way as the camera (a screen-facing label).</summary>
    public void LookAtCam(Transform target)
    {
        var q = Transform.Rotation;
        target.LookAt(target.Position + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }

    private void Follow(float dt)
    {
        var cam = currentCam;
        if (cam is null || !cam.target.Exists()) return;
        var t = Math.Clamp(sSpeed * dt, 0f, 1f);
        var self = Transform;
        var goal = cam.target.Position + cam.offset;
        var goalRotation = cam.canRotate ? cam.target.Rotation : EulerMath.FromEuler(cam.constantRotation);
        if (t >= 1f)
        {
            // A full step lands exactly on the goal, without the rounding of the blend.
            self.SetPositionAndRotation(goal, goalRotation);
            return;
        }
        var current = self.Position;
        self.Position = current + (goal - current) * t;
        self.Rotation = Quaternion.Slerp(self.Rotation, goalRotation, t);
    }

    private CamSettings? Find(CamTypes type)
    {
        foreach (var record in camSettings)
            if (record is not null && record.camType == type) return record;
        return null;
    }
}
