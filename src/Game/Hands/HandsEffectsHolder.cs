using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Hands;

/// <summary>On every gun: the power's tint and the effect objects the hands carry while the gun is current.</summary>
public sealed class HandsEffectsHolder : Component
{
    public Material? powerMaterial;
    public Transform[] effects = [];

    /// <summary>How many effects the gun lends the hands.</summary>
    public int EffectCount => effects.Length;

    /// <summary>
    /// Tints the hands' parts and hangs the effects on the hands' places, matched by index. A part without a
    /// texture takes the power material itself; a textured part keeps its texture and takes only the colour.
    /// </summary>
    public void PlaceEffects(Transform[] effectsPlaces, MeshRenderer[] colorChangeable)
    {
        if (powerMaterial == null)
            Log.Warning($"HandsEffectsHolder on '{Name}': no powerMaterial; the hands keep their colours");
        else
            Tint(colorChangeable, powerMaterial);

        for (var i = 0; i < effects.Length; i++)
        {
            var effect = effects[i];
            if (effect == null)
                continue;
            if (i >= effectsPlaces.Length || effectsPlaces[i] == null)
            {
                // Better an effect left hidden under the gun than one floating where the hands are not.
                Log.Warning($"HandsEffectsHolder on '{Name}': the hands have no place for effect {i} '{effect.GameObject.Name}'");
                continue;
            }
            effect.SetParent(effectsPlaces[i]);
            effect.LocalPosition = Vector3.Zero;
            effect.LocalRotation = Quaternion.Identity;
            effect.GameObject.SetActive(true);
        }
    }

    /// <summary>Hangs every effect back under the gun, switched off.</summary>
    public void ReturnEffects()
    {
        for (var i = 0; i < effects.Length; i++)
        {
            var effect = effects[i];
            if (effect == null || !effect.GameObject.IsAlive)
                continue;
            effect.SetParent(Transform);
            effect.GameObject.SetActive(false);
        }
    }

    private static void Tint(MeshRenderer[] parts, Material power)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == null)
                continue;
            if (part.SharedMaterial?.MainTexture == null)
                part.SharedMaterial = power;
            else
                part.Material!.Color = power.Color;
        }
    }
}
