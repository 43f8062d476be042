using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Replacement;

/// <summary>In one level, the rig's gun for <see cref="gunType"/> is the named alternative (a fireball or combined power).</summary>
[Serializable]
public sealed class LevelPower
{
    public string sceneName = string.Empty;
    public GunType gunType;

    /// <summary>The name of the alternative gun's object under the guns holder.</summary>
    public string gun = string.Empty;
}
