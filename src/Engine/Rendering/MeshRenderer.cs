using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// Draws a mesh at its transform, submesh i with material slot i (the last slot covers any further submeshes).
/// <see cref="SharedMaterials"/> are the assets as assigned; reading <see cref="Material"/> or
/// <see cref="Materials"/> first replaces a slot by this renderer's own copy, so tinting one renderer leaves the asset alone.
/// Drawn by the cameras whose culling mask includes the object's layer.
/// </summary>
public class MeshRenderer : Component
{
    private Material?[] materials = [];
    private bool[] ownsInstance = [];
    internal int registryIndex = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The asset in slot 0; setting it drops this renderer's copy of that slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = [value];
                ownsInstance = [false];
                return;
            }
            materials[0] = value;
            ownsInstance[0] = false;
        }
    }

    /// <summary>A copy of the slots; assigning copies the array in.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null ? [] : (Material?[])value.Clone();
            ownsInstance = new bool[materials.Length];
        }
    }

    /// <summary>This renderer's own copy of slot 0, made on first access; assigning sets slot 0.</summary>
    public Material? Material
    {
        get => materials.Length == 0 ? null : Instance(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot; assigning sets the slots.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < materials.Length; i++)
                Instance(i);
            return (Material?[])materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => materials.Length;

    /// <summary>World-space box around the mesh at the current pose.</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The material drawn for a submesh (no copy is made).</summary>
    internal Material? GetDrawMaterial(int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    protected internal sealed override void OnEnable() => Runtime.Rendering.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Rendering.Unregister(this);

    private Material? Instance(int slot)
    {
        var m = materials[slot];
        if (m == null || ownsInstance[slot])
            return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        materials[slot] = copy;
        ownsInstance[slot] = true;
        return copy;
    }
}
