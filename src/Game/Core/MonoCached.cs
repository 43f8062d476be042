using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Core;

/// <summary>
/// A component ticked by the scene's <see cref="UpdateManager"/> instead of the engine: while enabled it sits in
/// the three custom update lists, whichever handlers it overrides. Subclasses that override
/// <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base first.
/// </summary>
public abstract class MonoCached : Component
{
    private const int InitialCapacity = 1000;

    internal static readonly List<MonoCached> customUpdates = new(InitialCapacity);
    internal static readonly List<MonoCached> customFixedUpdates = new(InitialCapacity);
    internal static readonly List<MonoCached> customLateUpdates = new(InitialCapacity);

    protected override void OnEnable()
    {
        customUpdates.Add(this);
        customFixedUpdates.Add(this);
        customLateUpdates.Add(this);
    }

    protected override void OnDisable()
    {
        customUpdates.Remove(this);
        customFixedUpdates.Remove(this);
        customLateUpdates.Remove(this);
    }

    public virtual void CustomUpdate()
    {
    }

    public virtual void CustomFixedUpdate()
    {
    }

    public virtual void CustomLateUpdate()
    {
    }

    public void CallCustomUpdate() => CustomUpdate();

    public void CallCustomFixedUpdate() => CustomFixedUpdate();

    public void CallCustomLateUpdate() => CustomLateUpdate();

    internal static void ClearLists()
    {
        customUpdates.Clear();
        customFixedUpdates.Clear();
        customLateUpdates.Clear();
    }
}
