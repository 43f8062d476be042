using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Guns.Replacement;

/// <summary>
/// Puts the level's alternative guns into the guns holder's list in place of the single powers they replace. It
/// must come before the <see cref="GunsHolder"/> on the holder's object, so the holder builds its maps from the
/// final list.
/// </summary>
public sealed class LevelPowerReplacer : Component
{
    public LevelPowers? levelPowers;
    public Gun[] alternatives = [];

    protected override void Awake() => Apply(GameObject.Scene?.Name ?? string.Empty);

    /// <summary>Replaces the guns the entries of <paramref name="sceneName"/> name; unknown names are logged and skipped.</summary>
    public void Apply(string sceneName)
    {
        var holder = GetComponent<GunsHolder>();
        if (levelPowers == null || holder == null)
            return;
        for (var i = 0; i < levelPowers.levels.Length; i++)
        {
            var entry = levelPowers.levels[i];
            if (entry == null || entry.sceneName != sceneName)
                continue;
            var alternative = Find(entry.gun);
            if (alternative == null)
            {
                Log.Error($"LevelPowerReplacer on '{Name}': {sceneName} names '{entry.gun}', which this rig does not carry");
                continue;
            }
            alternative.GunType = entry.gunType;
            if (!Replace(holder, alternative))
                Log.Error($"LevelPowerReplacer on '{Name}': the rig has no {entry.gunType} for '{entry.gun}' to replace");
        }
    }

    private Gun? Find(string gunName)
    {
        for (var i = 0; i < alternatives.Length; i++)
        {
            if (alternatives[i] != null && alternatives[i].GameObject.Name == gunName)
                return alternatives[i];
        }
        return null;
    }

    private static bool Replace(GunsHolder holder, Gun alternative)
    {
        for (var i = 0; i < holder.guns.Length; i++)
        {
            var gun = holder.guns[i];
            if (gun == null || gun == alternative || gun.GunType != alternative.GunType)
                continue;
            holder.guns[i] = alternative;
            return true;
        }
        return false;
    }
}
