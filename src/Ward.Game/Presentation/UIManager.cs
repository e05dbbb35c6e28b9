using System.Globalization;
using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Services;

namespace Ward.Game.Presentation;

/// <summary>
/// The screen overlay: the level number labels, the money counter, the gameplay, level-complete and
/// level-failed panels and the room-upgrade panel. Labels are filled when the scene starts; the level
/// events switch the panels on real-time waits, so a paused or slowed game still shows them on time.
/// </summary>
public sealed class UIManager : Singleton<UIManager>, ILanguageListener
{
    public const string LevelLabelPrefix = "Level ";

    // How far in front of the camera flying money pieces end, in world units.
    private const float MoneyTargetDepth = 5f;

    private const float PanelHideDelay = 1f;
    private const float PanelShowDelay = 0.5f;

    [SceneData] private SceneObject? gamePlayPanel = null;
    [SceneData] private SceneObject? levelCompletePanel = null;
    [SceneData] private SceneObject? levelFailPanel = null;
    [SceneData] private SceneObject? upgradePanel = null;
    [SceneData] private Text[] levelTexts = [];

    // The shown level number, kept from the scene start: a language switch rewrites the words, not the number.
    private int shownLevel = -1;

    /// <summary>The money counter; also the screen anchor that flying money pieces head for.</summary>
    public Text totalMoneyText = null!;

    /// <summary>The room-upgrade panel, whose lines the upgrade manager keeps up to date.</summary>
    public SceneObject? UpgradePanel => upgradePanel;

    public SceneObject? GamePlayPanel => gamePlayPanel;
    public SceneObject? LevelCompletePanel => levelCompletePanel;
    public SceneObject? LevelFailPanel => levelFailPanel;

    /// <summary>Scene start: listens to the level events, writes the level labels and the money counter.</summary>
    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (game is not null)
        {
            game.OnLevelStart += OnLevelStart;
            game.OnLevelComplete += OnLevelComplete;
            game.OnLevelFail += OnLevelFail;
        }
        shownLevel = LevelManager.Instance!.GetCurrentLevelForUI();
        WriteLevelLabels();
        if (totalMoneyText is not null) totalMoneyText.text = MoneyFormat.Format(MoneyManager.Instance!.GetTotalMoney());
    }

    /// <summary>Disabled: stops listening, if the game manager is still there.</summary>
    protected override void OnDisabled()
    {
        var game = GameManager.Instance;
        if (!game.Exists()) return;
        game.OnLevelStart -= OnLevelStart;
        game.OnLevelComplete -= OnLevelComplete;
        game.OnLevelFail -= OnLevelFail;
    }

    /// <summary>
    /// Every level label reads the level number of the scene start in the current language ("Level 12"; the
    /// language entry "level" with the number for "{0}", "Level " and the number without one).
    /// </summary>
    /// <summary>A language switch rewrites the level labels in the new language.</summary>
    public void OnLanguageChanged() => WriteLevelLabels();

    private void WriteLevelLabels()
    {
        if (shownLevel < 0) return;
        var number = shownLevel.ToString(CultureInfo.InvariantCulture);
        var entry = Language.GetOr("level", LevelLabelPrefix + "{0}");
        var label = entry.Contains("{0}", StringComparison.Ordinal) ? entry.Replace("{0}", number, StringComparison.Ordinal) : entry + " " + number;
        foreach (var text in levelTexts)
            if (text is not null) text.text = label;
    }

    /// <summary>Shows the room-upgrade panel; a scene control of the panel hides it again.</summary>
    public void OpenRoomUpgradePanel() => upgradePanel?.SetActive(true);

    /// <summary>Hides the room-upgrade panel (for the panel's close control).</summary>
    public void CloseRoomUpgradePanel() => upgradePanel?.SetActive(false);

    /// <summary>
    /// The world point 5 units in front of the camera under the money counter on the screen: where flying
    /// money pieces go.
    /// </summary>
    public Vector3 GetMoneyWorldPos()
    {
        var screen = totalMoneyText.Rect.ScreenPosition;
        var camera = CameraManager.Instance!.MainCam!;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, MoneyTargetDepth));
    }

    /// <summary>Level start: the gameplay panel shows.</summary>
    public void OnLevelStart() => gamePlayPanel?.SetActive(true);

    /// <summary>
    /// Level complete: 1 s later the gameplay panel goes, 0.5 s after that the completion panel shows (real time).
    /// Returns at once. The upgrade panel closes with the gameplay panel: the purchase that finished the hospital is
    /// often made on it, and it would otherwise stay open under the completion panel.
    /// </summary>
    public void OnLevelComplete() => SwapPanels(levelCompletePanel).Forget();

    /// <summary>Level failed: as the completion, with the failure panel. Returns at once.</summary>
    public void OnLevelFail() => SwapPanels(levelFailPanel).Forget();

    private async Task SwapPanels(SceneObject? endPanel)
    {
        await Wait.RealSeconds(PanelHideDelay);
        gamePlayPanel?.SetActive(false);
        upgradePanel?.SetActive(false);
        await Wait.RealSeconds(PanelShowDelay);
        endPanel?.SetActive(true);
    }
}
