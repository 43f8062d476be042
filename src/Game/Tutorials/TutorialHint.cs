using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Tutorials;

/// <summary>
/// What the four level hints share: each asks once, when created, whether it may show (its key is its object's
/// name); one that may not is switched off for good. A hint counts as done only when the level is won, so a hint
/// seen in a lost level comes back in the retry; a loss hides it.
/// </summary>
public abstract class TutorialHint : Component
{
    private Observer? observer;

    protected Observer? Hub => observer;

    /// <summary>The hint's key in the store.</summary>
    public string TutorialName => Name;

    protected sealed override void Awake()
    {
        if (!TutorialsActivityStatus.CanShow(Runtime, TutorialName))
        {
            GameObject.SetActive(false);
            return;
        }
        observer = Observer.Instance;
        if (observer != null)
        {
            observer.OnWinLevel += OnWin;
            observer.OnLoseLevel += OnLose;
        }
        Created();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (observer == null)
            return;
        observer.OnWinLevel = (observer.OnWinLevel - OnWin) ?? Nothing;
        observer.OnLoseLevel = (observer.OnLoseLevel - OnLose) ?? Nothing;
    }

    /// <summary>Subscribes the hint's own triggers and hides it until they come.</summary>
    protected abstract void Created();

    protected virtual void Unsubscribe()
    {
    }

    protected virtual void OnWin() => MarkShown();

    protected virtual void OnLose() => GameObject.SetActive(false);

    protected void MarkShown()
    {
        if (TutorialsActivityStatus.instance is { } status)
            status.SetTutorialShown(TutorialName);
        else
            Runtime.Preferences.SetInt(TutorialName, 1);
    }

    protected static void Nothing()
    {
    }

    protected static void Nothing<T>(T _)
    {
    }
}
