using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Rig;

/// <summary>Shows the player's damage as the alpha of a full-screen image: clear at full health, opaque with one point left.</summary>
public sealed class PlayerHealthVignette : Component
{
    public Image? vignette;

    private Observer? hub;
    private Action<float>? update;
    private Action<float>? clean;

    protected override void OnEnable()
    {
        hub = Observer.Instance;
        if (hub == null)
            return;
        hub.OnPlayerDamaged += update ??= UpdateVignette;
        hub.OnPlayerRecovering += clean ??= CleanVignette;
    }

    protected override void OnDisable()
    {
        if (hub == null)
            return;
        // The hub's lists start with a no-op, so removing ours never empties them.
        hub.OnPlayerDamaged = (hub.OnPlayerDamaged - update)!;
        hub.OnPlayerRecovering = (hub.OnPlayerRecovering - clean)!;
        hub = null;
    }

    public void UpdateVignette(float health01)
    {
        if (vignette != null)
            vignette.Alpha = MathUtil.Clamp01(health01);
    }

    public void CleanVignette(float recovery01)
    {
        if (vignette != null)
            vignette.Alpha = MathUtil.Lerp(vignette.Alpha, 0f, MathUtil.Clamp01(recovery01));
    }
}
