using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;

namespace Ward.Game.Tutorial;

/// <summary>Shows, hides and records the guided steps of the first play.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Present once the tutorial is over for good; several parts of the game test only this key.</summary>
    public const string TutorialPlayKey = "is_tutorial_play";

    // Lets the panel of a step that just closed shrink away before the next one drops in.
    private const float OpenDelay = 1.3f;

    public bool enableTutorial;
    public List<TutorialProperties> tutorialProperties = [];

    /// <summary>The step opened last; a single space after any step was closed.</summary>
    [NotSceneData] public string currentTutorialName = "";

    /// <summary>True when the step's name is among the finished steps of the game data.</summary>
    public bool IsTutorialDone(string tutName) =>
        GameManager.Instance!.gameData.completedTutorials.Contains(tutName);

    /// <summary>Shows a step, after 1.3 s when <paramref name="waitForStart"/>; returns at once.</summary>
    public void OpenTutorial(string _tutorialName, bool waitForStart) => Open(_tutorialName, waitForStart).Forget();

    private async Task Open(string name, bool waitForStart)
    {
        if (IsTutorialDone(name) || !enableTutorial || Prefs.HasKey(TutorialPlayKey)) return;
        if (waitForStart) await Wait.Seconds(OpenDelay);
        var step = Find(name);
        if (step is null) return;
        currentTutorialName = step.tutorialName;
        foreach (var o in step.objectsToOpen) o.SetActive(true);
        foreach (var o in step.objectsToClose) o.SetActive(false);
    }

    private TutorialProperties? Find(string name)
    {
        foreach (var t in tutorialProperties)
            if (string.Equals(t.tutorialName, name, StringComparison.Ordinal)) return t;
        return null;
    }
}
