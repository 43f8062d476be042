using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Game.Scenery;

/// <summary>Keeps every mesh-shaped particle effect below it emitting from <see cref="MeshToUse"/>, also effects added later.</summary>
public sealed class AwesomeMeshSwitcher : Component
{
    public MeshRenderer? MeshToUse;

    [ContentIgnore] public readonly List<ParticleSystem> pss = new(8);

    protected override void LateUpdate()
    {
        pss.Clear();
        GetComponentsInChildren(pss);
        for (var i = 0; i < pss.Count; i++)
        {
            if (pss[i].ShapeType == ParticleShapeType.MeshRenderer)
                pss[i].ShapeMeshRenderer = MeshToUse;
        }
    }
}
