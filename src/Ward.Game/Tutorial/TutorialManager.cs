using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Hospital;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Services;

namespace Ward.Game.Tutorial;

/// <summary>
/// Shows, hides and records the guided steps of the first play. The game's own actions open and close
/// the steps (the patients, the player); this manager only shows a step's description, switches its
/// objects, points the arrow and the camera, and stores what is done. Done steps live in the game data;
/// the end of the tutorial is the preference key <see cref="TutorialPlayKey"/>, stored when the last step
/// closes or, failing that, when this manager is destroyed (a scene left mid-tutorial ends it for good).
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Present once the tutorial is over for good; several parts of the game test only this key.</summary>
    public const string TutorialPlayKey = "is_tutorial_play";

    public const string TutorialPlayValue = "yes";

    // Lets the panel of a step that just closed shrink away before the next one drops in.
    private const float OpenDelay = 1.3f;

    private const float PanelDropTime = 0.2f;
    private const float PanelShrinkDelay = 1f;
    private const float PanelShrinkTime = 0.2f;
    private const float PunchTime = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;
    private static readonly Vector3 PunchAmount = new(0.2f, 0.2f, 0.2f);

    // The room whose real treatment time returns when the tutorial ends.
    public const int TutorialRoomId = 2;

    /// <summary>Master switch: when false, opening and closing steps does nothing.</summary>
    public bool enableTutorial;

    /// <summary>One entry per step name.</summary>
    public List<TutorialProperties> tutorialProperties = [];

    /// <summary>The step opened last; a single space after any step was closed. For inspection only.</summary>
    [NotSceneData] public string currentTutorialName = "";

    /// <summary>The description text.</summary>
    public Text? descText;

    /// <summary>The description panel (with an image); shown by its local Y scale 1, hidden by 0.</summary>
    public SceneObject? descPanel;

    public Color descPanelNormalColor = Color.White;
    public Color descPanelCompleteColor = Color.White;

    /// <summary>True when the step's name is among the finished steps of the game data (exact comparison).</summary>
    public bool IsTutorialDone(string tutName) =>
        GameManager.Instance!.gameData.completedTutorials.Contains(tutName);

    /// <summary>
    /// Shows a step, after 1.3 s of game time when <paramref name="waitForStart"/>. Nothing happens for a
    /// done step, with the tutorial switched off, or once the tutorial is over; these are tested only
    /// before the wait. Returns at once.
    /// </summary>
    public void OpenTutorial(string _tutorialName, bool waitForStart) => Open(_tutorialName, waitForStart).Forget();

    /// <summary>
    /// Completes a step: the panel punches, takes the complete colour and shrinks away a second later, the
    /// step's objects switch back, its arrow and camera return, and the step is recorded as done. Closing
    /// "lets_start" ends the tutorial: the key is stored, patients start arriving, and the tutorial room
    /// gets its real treatment time. Nothing happens for a done step, with the tutorial switched off, or
    /// once the tutorial is over.
    /// </summary>
    public void CloseTutorial(string _tutorialName)
    {
        if (!IsOpenable(_tutorialName)) return;

        if (_tutorialName == TutorialSteps.LetsStart) EndTutorial();

        var step = Find(_tutorialName);
        currentTutorialName = " ";

        descText?.Transform.PunchScale(PunchAmount, PunchTime, PunchVibrato, PunchElasticity);
        if (PanelImage is { } image) image.color = descPanelCompleteColor;
        if (descPanel is not null)
        {
            var panel = descPanel.Transform;
            panel.KillTweens();
            panel.TweenScaleY(0f, PanelShrinkTime).SetDelay(PanelShrinkDelay);
        }

        if (step is not null)
        {
            foreach (var o in step.objectsToOpen) o?.SetActive(false);
            foreach (var o in step.objectsToClose) o?.SetActive(true);
            if (step.showArrow) PlayerController.Instance?.CloseTurorialArrow();
            if (step.camTypeToChange != CamTypes.None) CameraManager.Instance?.ChangeTargets(CamTypes.Standart);
        }

        var data = GameManager.Instance!.gameData;
        data.completedTutorials.Add(_tutorialName);
        data.SetData();
    }

    /// <summary>Destroyed (the scene unloads): the tutorial counts as over from now on, finished or not.</summary>
    protected override void OnDestroyed()
    {
        // A second manager that removed itself at creation must not end the tutorial of the first.
        if (ReferenceEquals(Instance, this)) Prefs.SetString(TutorialPlayKey, TutorialPlayValue);
    }

    private Image? PanelImage => descPanel?.GetComponent<Image>();

    private bool IsOpenable(string name) => !IsTutorialDone(name) && enableTutorial && !Prefs.HasKey(TutorialPlayKey);

    private async Task Open(string name, bool waitForStart)
    {
        if (!IsOpenable(name)) return;
        if (waitForStart) await Wait.Seconds(OpenDelay);

        var step = Find(name);
        if (step is null) return;
        currentTutorialName = step.tutorialName;

        if (step.description != "")
        {
            if (descText is not null) descText.text = Localized(step.description);
            if (PanelImage is { } image) image.color = descPanelNormalColor;
            if (descPanel is not null && descPanel.Transform.LocalScale.Y <= 0f)
                descPanel.Transform.TweenScaleY(1f, PanelDropTime).SetEase(Ease.OutBounce);
        }

        foreach (var o in step.objectsToOpen) o?.SetActive(true);
        foreach (var o in step.objectsToClose) o?.SetActive(false);
        if (step.showArrow && step.arrowTarget is not null) PlayerController.Instance?.OpenTutorialArrow(step.arrowTarget);
        if (step.camTypeToChange != CamTypes.None) CameraManager.Instance?.ChangeTargets(step.camTypeToChange);
    }

    private static void EndTutorial()
    {
        Prefs.SetString(TutorialPlayKey, TutorialPlayValue);
        var spawner = PatientManager.Instance;
        if (spawner is not null) spawner.canAutoSpawn = true;
        var hospital = HospitalManager.Instance;
        if (hospital is null) return;
        foreach (var room in hospital.hospitalRooms)
        {
            if (room.roomType != RoomTypes.MedicalExamination || room.id != TutorialRoomId) continue;
            room.SetProperties();
            break;
        }
    }

    /// <summary>
    /// A description that is a key of the language table shows that entry in the current language (the
    /// shipped steps name their texts by key); any other description shows as written.
    /// </summary>
    private static string Localized(string description) =>
        Language.currentEntrySheets.TryGetValue(description, out var text) ? text : description;

    private TutorialProperties? Find(string name)
    {
        foreach (var t in tutorialProperties)
            if (t is not null && string.Equals(t.tutorialName, name, StringComparison.Ordinal)) return t;
        return null;
    }
}
