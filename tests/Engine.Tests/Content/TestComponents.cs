using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Stage
{
    public string title = string.Empty;
    public Transform? point;
}

public sealed class WalkerTable : DataAsset
{
    public int[] speeds = [];
    public string title = string.Empty;
}

/// <summary>A component with one member of every kind content can bind.</summary>
public sealed class Walker : Component
{
    public float movementSpeed = 1f;
    public Mood mood;
    public Color tint = Color.White;
    public List<Transform> controlPoints = [];
    public GameObject? target;
    public Walker? partner;
    public Stage[] stages = [];
    public WalkerTable? table;
    public GameObject? spawn;
    public Mesh? mesh;

    [SerializeField]
    private int hidden;

    [ContentIgnore]
    public int runtimeCounter;

    public int Power { get; set; }

    /// <summary>A setter that refuses bad values, as engine components do.</summary>
    public int Level
    {
        get;
        set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "levels start at 0");
    }

    public int Hidden => hidden;

    public int ValidateCount { get; private set; }

    /// <summary>What Awake could see: the partner's object name and the number of control points.</summary>
    public string AwakeSaw { get; private set; } = string.Empty;

    public void SetHidden(int value) => hidden = value;

    protected internal override void OnValidate() => ValidateCount++;

    protected internal override void Awake() => AwakeSaw = $"{partner?.Name ?? "none"}/{controlPoints.Count}";
}
