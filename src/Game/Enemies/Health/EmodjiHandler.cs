/*
 * Maps each emotion to its icon object when the component starts, then switches icons by
 * activating one and deactivating the rest; until the map is filled, SetEmodji changes nothing.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>Shows one of three emotion icons above an enemy's head.</summary>
public sealed class EmodjiHandler : Component
{
    public GameObject? angry;

    public GameObject? damaged;

    public GameObject? defeated;

    [ContentIgnore] public readonly Dictionary<Emodji, GameObject?> emodjis = new(3);

    protected override void Start() => SetupDictionary();

    public void SetupDictionary()
    {
        // Add throws on a key already present, so clearing first lets this run again after the
        // icon fields change.
        emodjis.Clear();
        emodjis.Add(Emodji.Angry, angry);
        emodjis.Add(Emodji.Damaged, damaged);
        emodjis.Add(Emodji.Defeated, defeated);
    }

    /// <summary>Shows the icon of <paramref name="key"/> and hides the others.</summary>
    public void SetEmodji(Emodji key)
    {
        // Counts through the enum's values, which must stay contiguous from 0: Damaged (1) turns
        // icon 1 on, 0 and 2 off.
        for (var k = 0; k < emodjis.Count; k++)
        {
            if (emodjis.TryGetValue((Emodji)k, out var icon) && icon != null && icon.IsAlive)
                icon.SetActive(k == (int)key);
        }
    }

    /// <summary>
    /// Reads the fields, not the map, so it works before Start.
    /// </summary>
    public void HideAll()
    {
        HideIcon(angry);
        HideIcon(damaged);
        HideIcon(defeated);
    }

    private static void HideIcon(GameObject? icon)
    {
        if (icon != null && icon.IsAlive)
            icon.SetActive(false);
    }
}
