using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Core;

/// <summary>
/// Drives every enabled <see cref="MonoCached"/> from one engine handler per phase. The walks index the live
/// lists: a member enabled during a walk is called later in the same walk; one disabled is removed at once.
/// </summary>
public sealed class UpdateManager : Component
{
    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void Update()
    {
        var list = MonoCached.customUpdates;
        // Count is read again each step on purpose: members may join or leave during the walk.
        for (var i = 0; i < list.Count; i++)
        {
            var member = list[i];
            try
            {
                member.CallCustomUpdate();
            }
            catch (Exception e)
            {
                i = Fault(list, i, member, e, nameof(MonoCached.CustomUpdate));
            }
        }
    }

    protected override void FixedUpdate()
    {
        var list = MonoCached.customFixedUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var member = list[i];
            try
            {
                member.CallCustomFixedUpdate();
            }
            catch (Exception e)
            {
                i = Fault(list, i, member, e, nameof(MonoCached.CustomFixedUpdate));
            }
        }
    }

    protected override void LateUpdate()
    {
        var list = MonoCached.customLateUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var member = list[i];
            try
            {
                member.CallCustomLateUpdate();
            }
            catch (Exception e)
            {
                i = Fault(list, i, member, e, nameof(MonoCached.CustomLateUpdate));
            }
        }
    }

    // A member that throws is disabled like any faulty script, so one bad enemy does not stop the walk
    // (or, caught by the engine, disable this manager and with it every custom handler).
    private int Fault(List<MonoCached> list, int index, MonoCached member, Exception e, string handler)
    {
        Log.Exception(e, $"{member.GetType().Name}.{handler} on '{member.GameObject.Name}'");
        member.Enabled = false;
        return index < list.Count && list[index] == member ? index : index - 1;
    }
}
