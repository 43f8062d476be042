/*
 * Listens for passed control points and turns some of them into delayed interstitial requests.
 * SetUp finds the last fighting point and then subscribes TryShowInter to the observer;
 * TryShowInter filters and counts the points, and DelayedShowInter waits before ShowInter calls
 * ADManager. OnDestroy takes the subscription back.
 */
using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Ads;

/// <summary>
/// Asks the ad facade for an interstitial between control points, by the remote variant: never, after every
/// fighting point or after every second one; never after the last fighting point nor on the first level. The
/// facade's freeze keeps them apart.
/// </summary>
public sealed class MidLevelInterstitialsController : Component
{
    /// <summary>Game-time seconds between the point being passed and the request.</summary>
    public float interShowDelay = 1f;

    [ContentIgnore] public Player? player;
    /// <summary>
    /// Fighting points counted so far; only the every-second variant sets it back to zero.
    /// </summary>
    [ContentIgnore] public int passedPointsCountHelper;
    [ContentIgnore] public ControlPoint? lastControlPoint;

    /// <summary>
    /// Kept with the delegate below so that OnDestroy unsubscribes from the same observer SetUp
    /// subscribed to.
    /// </summary>
    private Observer? observer;
    private Action<IControlPoint>? tryShowInter;
    private Action? showInter;

    public bool IsPassedPointLast(ControlPoint point) => ReferenceEquals(point, lastControlPoint);

    public bool IsPassedPointSecond() => passedPointsCountHelper == 2;

    public void TryShowInter(IControlPoint passed)
    {
        // These tests come before the count, so points without enemies and the whole first level
        // do not advance it.
        if (passed is not ControlPoint passedPoint || PlayerProgress.CurrentUILevel() == 1 || passedPoint.AllEnemies.Count == 0)
            return;
        passedPointsCountHelper++;
        switch (RemoteMidLevelInterstitialsConfig.CurrentConfigValue)
        {
            case MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint:
                // With five fighting points the requests follow the second and the fourth; with
                // four, only the second, because the fourth is the last.
                if (IsPassedPointLast(passedPoint) || passedPointsCountHelper != 2)
                    return;
                passedPointsCountHelper = 0;
                DelayedShowInter();
                break;
            case MidLevelInterstitialsConfig.InterAfterEveryControlPoint:
                if (IsPassedPointLast(passedPoint))
                    return;
                DelayedShowInter();
                break;
        }
    }

    public void DelayedShowInter()
    {
        showInter ??= ShowInter;
        // Without the shared helper the wait runs as a routine on this component instead.
        var delays = UsefulMethods.Instance;
        if (delays != null)
            delays.DelayedCall(interShowDelay, showInter);
        else
            StartRoutine(AfterGameTime());
    }

    protected override void Start() => StartRoutine(SetUp());

    protected override void OnDestroy()
    {
        if (observer != null && observer.IsAlive && tryShowInter != null)
            observer.OnPointPassed = (observer.OnPointPassed - tryShowInter)!;
    }

    private IEnumerator SetUp()
    {
        // The subscription comes after this wait, so a point passed earlier is not counted.
        yield return null;
        player = Runtime.FindObjectOfType<Player>();
        if (player != null)
        {
            var points = player.ControlPoints;
            for (var i = 0; i < points.Count; i++)
            {
                // Each match overwrites the one before, which leaves the last point in list order
                // that has enemies. Trailing points without enemies are passed over, in line with
                // the filter in TryShowInter.
                if (points[i] != null && points[i].AllEnemies.Count > 0)
                    lastControlPoint = points[i];
            }
        }
        observer = Observer.Instance;
        if (observer == null)
            yield break;
        tryShowInter = TryShowInter;
        observer.OnPointPassed += tryShowInter;
    }

    private IEnumerator AfterGameTime()
    {
        yield return new Engine.Time.WaitForSeconds(interShowDelay);
        ShowInter();
    }

    private static void ShowInter() => ADManager.Instance?.ShowInterstitialAd();
}
