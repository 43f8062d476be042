using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Tutorials;

/// <summary>
/// The one switch of the four level hints, kept for the whole run, and the store of which hints were done: a hint's
/// key is the name of its scene object, and 1 means it is never shown again.
/// </summary>
public sealed class TutorialsActivityStatus : Component
{
    private static TutorialsActivityStatus? _instance;

    public bool isTutorialsEnabled = true;

    /// <summary>The live switch of this run, or null when the start-up scene made none.</summary>
    public static TutorialsActivityStatus? instance => PersistentInstance.Live(_instance);

    /// <summary>Whether a hint may show; without a switch in the run the hints are on.</summary>
    public static bool CanShow(GameRuntime runtime, string tutorialName) =>
        instance is { } status ? status.CanShowTutorial(tutorialName) : runtime.Preferences.GetInt(tutorialName, 0) != 1;

    public bool CanShowTutorial(string tutorialName) => isTutorialsEnabled && !IsTutorialAlreadyShown(tutorialName);

    public bool IsTutorialAlreadyShown(string tutorialName) => Runtime.Preferences.GetInt(tutorialName, 0) == 1;

    public void SetTutorialShown(string tutorialName) => Runtime.Preferences.SetInt(tutorialName, 1);

    public void SetTutorialsEnabled(bool value) => isTutorialsEnabled = value;

    protected override void Awake() => PersistentInstance.Claim(ref _instance, this);

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
