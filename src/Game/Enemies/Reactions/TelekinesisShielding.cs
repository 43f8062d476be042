using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>Whether a shield keeps telekinesis off its enemy right now.</summary>
internal static class TelekinesisShielding
{
    /// <summary>True when the shield blocks telekinesis and telekinesis is the selected power.</summary>
    public static bool Blocks(Shield? shield)
    {
        if (shield == null)
            return false;
        var selected = GameStatics.Runtime?.Preferences.GetInt(PreferenceKeys.LastSelectedGun, 0) ?? 0;
        return selected == (int)GunType.TelekinesisGun && shield.GetIgnoredGun() == GunType.TelekinesisGun;
    }
}
