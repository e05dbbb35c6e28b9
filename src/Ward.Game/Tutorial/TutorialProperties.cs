using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Tutorial;

/// <summary>One guided step: what it shows and switches while open.</summary>
public sealed class TutorialProperties
{
    /// <summary>The step name, one of <see cref="TutorialSteps"/>.</summary>
    public string tutorialName = "";

    /// <summary>Activated when the step opens, deactivated when it closes.</summary>
    public List<SceneObject> objectsToOpen = [];

    /// <summary>Deactivated when the step opens, activated when it closes.</summary>
    public List<SceneObject> objectsToClose = [];

    /// <summary>Camera mode while the step is shown; <see cref="CamTypes.None"/> leaves the camera alone.</summary>
    public CamTypes camTypeToChange;

    /// <summary>Text of the description panel; "" leaves the panel untouched when the step opens.</summary>
    public string description = "";

    /// <summary>Point the tutorial arrow at <see cref="arrowTarget"/> while the step is shown.</summary>
    public bool showArrow;

    public SceneObject? arrowTarget;
}
