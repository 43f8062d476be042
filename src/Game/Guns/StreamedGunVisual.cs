using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Guns;

/// <summary>The visible stream of a held power: its particle objects, switched together.</summary>
public sealed class StreamedGunVisual : Component
{
    public GameObject[] streams = [];

    public void SetEffectEnabled(bool value)
    {
        for (var i = 0; i < streams.Length; i++)
        {
            if (!GameObject.IsNullOrDead(streams[i]) && streams[i].ActiveSelf != value)
                streams[i].SetActive(value);
        }
    }
}
