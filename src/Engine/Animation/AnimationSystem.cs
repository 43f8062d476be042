using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once a frame (in the order they were enabled), then runs the IK pass:
/// goals are cleared, the <see cref="IAnimatorIkHandler"/>s on each animator's object set them, and they are solved.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Animator> animators = [];

    internal AnimationSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Animators currently evaluated.</summary>
    public int Count => animators.Count;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
            animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    internal void Evaluate(float deltaTime)
    {
        var unscaled = runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                a.Evaluate(deltaTime, unscaled);
            }
            catch (Exception e)
            {
                // A broken controller must not stop the other animators.
                runtime.Log.Exception(e, $"animator on '{a.Name}'");
                a.Enabled = false;
                if (i < animators.Count && animators[i] != a)
                    i--;
            }
        }
    }

    internal void RunInverseKinematics()
    {
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            a.ResetIkGoals();
            var go = a.GameObject;
            var called = false;
            for (var c = 0; c < go.ComponentCount; c++)
            {
                var component = go.GetComponentAt(c);
                if (component is not IAnimatorIkHandler handler || !component.IsActiveAndEnabled)
                    continue;
                called = true;
                try
                {
                    handler.OnAnimatorIK(0);
                }
                catch (Exception e)
                {
                    runtime.Log.Exception(e, component.ToString());
                    component.Enabled = false;
                }
            }
            // The handler may have switched the animator off; then it no longer drives the bones.
            if (called && a.IsActiveAndEnabled)
                a.SolveIk();
        }
    }
}
