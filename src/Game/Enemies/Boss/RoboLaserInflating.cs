using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A laser cannon under the inflation power: it swells once per physics step while the inflation lasts, and the
/// growth that first takes it past <see cref="maxSize"/> raises <see cref="OnInflated"/>; no confetti, no floating.
/// </summary>
public sealed class RoboLaserInflating : Component, IPrewarmed, IInflatingObject
{
    public float maxSize = 2f;

    [ContentIgnore] public Action? OnInflated;

    private Vector3 currentSize;
    private bool alreadyInflated;
    private RoutineHandle actualEffect;
    private StopTimer? delayedStopEffect;

    public bool AlreadyInflated => alreadyInflated;

    public bool IsGrowing => Runtime.Routines.IsRunning(actualEffect);

    protected override void Awake() => currentSize = Transform.LocalScale;

    // Made with the laser, not at its first hit in a fight.
    public void Prewarm() => delayedStopEffect ??= new StopTimer(this, StopGrowth);

    public void Inflate(float inflationStep, float effectTime)
    {
        if (alreadyInflated || !GameObject.ActiveInHierarchy)
            return;
        if (!Runtime.Routines.IsRunning(actualEffect))
            actualEffect = StartRoutine(Grow(inflationStep));
        delayedStopEffect ??= new StopTimer(this, StopGrowth);
        delayedStopEffect.Restart(effectTime);
    }

    private IEnumerator Grow(float inflationStep)
    {
        while (true)
        {
            Transform.LocalScale += Vector3.One * inflationStep;
            currentSize = Transform.LocalScale;
            if (currentSize.X > maxSize && !alreadyInflated)
            {
                alreadyInflated = true;
                OnInflated?.Invoke();
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private void StopGrowth()
    {
        StopRoutine(actualEffect);
        actualEffect = RoutineHandle.None;
    }
}
