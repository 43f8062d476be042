using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;

namespace Palmstorm.Game.Guns;

/// <summary>Owns the rig's powers, keeps one current, switches them on the hub's request and feeds them the rig's input.</summary>
public sealed class GunsHolder : Component
{
    public bool gunsFollowMouse;
    public HandsHolder? handsHolder;
    public Transform? gunPlace;
    public Gun[] guns = [];

    /// <summary>The powers used in the current level, as comma-separated numbers, for statistics.</summary>
    public static string useGuns = string.Empty;

    [ContentIgnore] private Gun? currentGun = null;

    public Gun? CurrentGun => currentGun;

    /// <summary>The stored power selection ("LastSelectedGun"), fire when nothing is stored.</summary>
    public static GunType LastSelectedGun() =>
        (GunType)(GameStatics.Runtime?.Preferences.GetInt(PreferenceKeys.LastSelectedGun, 0) ?? 0);

    /// <summary>Starts the tap-shot routine: it shoots after <paramref name="attackDelay"/> unless the pointer is still held.</summary>
    public void TryShot(float attackDelay)
    {
    }

    /// <summary>One frame of continuous fire.</summary>
    public void Fire()
    {
    }

    /// <summary>The pointer was released: hands to idle, every gun reset.</summary>
    public void ResetGuns()
    {
    }
}
