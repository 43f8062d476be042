using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// The inflated look as an animation layer: a blend over "FatValue" from the figure's own part sizes (0) to a
/// round, puffed-up body (1), so the inflation and the fat variant need nothing but the parameter.
/// </summary>
public static class FatShape
{
    public const string Parameter = "FatValue";

    private static readonly Vector3 TorsoPuff = new(2.1f, 1.15f, 2.6f);
    private static readonly Vector3 LimbPuff = new(1.7f, 1.05f, 1.7f);
    private static readonly Vector3 HeadPuff = new(1.15f, 1.1f, 1.15f);

    /// <summary>Adds the parameter and the layer for the parts of a figure built under <paramref name="body"/>.</summary>
    public static void AddLayer(AnimatorController controller, Transform body, IReadOnlyList<MeshRenderer> parts)
    {
        var slim = new AnimationClipBuilder("Slim", 1f);
        var fat = new AnimationClipBuilder("Fat", 1f);
        var mask = new List<string>(parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i].Transform;
            var puff = PuffOf(part.GameObject.Name);
            if (puff == Vector3.One)
                continue;
            var path = PathBelow(body, part);
            if (path == null)
                continue;
            slim.Scale(path, 0f, part.LocalScale);
            fat.Scale(path, 0f, part.LocalScale * puff);
            mask.Add(path);
        }
        controller.AddParameter(Parameter, AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Fat");
        layer.Mask = [.. mask];
        layer.AddState("Fat", new BlendTree1D { Parameter = Parameter }.Add(slim.Build(), 0f).Add(fat.Build(), 1f));
    }

    private static Vector3 PuffOf(string part) => part switch
    {
        "Pelvis" or "Belly" or "Torso" => TorsoPuff,
        "LimbMesh" => LimbPuff,
        "HeadMesh" => HeadPuff,
        _ => Vector3.One,
    };

    private static string? PathBelow(Transform root, Transform t)
    {
        var path = t.GameObject.Name;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p == root)
                return path;
            path = p.GameObject.Name + "/" + path;
        }
        return null;
    }
}
