using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Core;

/// <summary>A pool of instances of one template, keyed by a tag; it grows by one instance when it runs dry.</summary>
public sealed class Pool : DataAsset
{
    public GameObject? template;

    /// <summary>Use the template's name as the pool tag.</summary>
    public bool nameAsTag = true;

    public string poolTag = string.Empty;

    /// <summary>Return every spawned object after <see cref="autoReturnDelay"/> seconds of game time.</summary>
    public bool autoReturn;

    public float autoReturnDelay = 1f;

    /// <summary>Instances made when the level starts, so the first shots of a fight create nothing.</summary>
    public int prewarm;

    /// <summary>Idle instances, oldest first.</summary>
    [ContentIgnore] public Queue<GameObject> poolQueue = new();

    /// <summary>The holder the instances are created under; made with the first instance.</summary>
    [ContentIgnore] public Transform? parent;
}
