using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Bench.Content;

/// <summary>A typical gameplay component for the content figures: numbers, a colour, a list and references.</summary>
public sealed class BenchMover : Component
{
    public float speed;
    public int hits;
    public Color tint = Color.White;
    public Vector3 offset;
    public Transform? target;
    public List<Transform> points = [];

    public bool Loop { get; set; }
}
