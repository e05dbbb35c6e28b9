using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Tutorial;

/// <summary>One guided step: what it shows and switches while open.</summary>
public sealed class TutorialProperties
{
    public string tutorialName = "";
    public List<SceneObject> objectsToOpen = [];
    public List<SceneObject> objectsToClose = [];
    public CamTypes camTypeToChange;
    public string description = "";
    public bool showArrow;
    public SceneObject? arrowTarget;
}
