using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Engine.UI;

/// <summary>Alpha and input switches for a whole subtree; nested groups multiply alpha and combine the switches.</summary>
public sealed class CanvasGroup : Component, IAlphaTweenTarget
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes the widgets below ignore the pointer while still blocking it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the widgets below to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal sealed override void OnEnable()
    {
        if (Transform is RectTransform rt)
            rt.Group = this;
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Group == this)
            rt.Group = null;
    }
}
