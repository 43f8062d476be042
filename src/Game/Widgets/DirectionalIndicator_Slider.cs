using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Widgets;

/// <summary>A slider that shows a value one way or the other.</summary>
public sealed class DirectionalIndicator_Slider : Component
{
    public Slider? slider;
    public bool toIncrease = true;

    protected override void Awake() => slider ??= GetComponent<Slider>();

    public void SetValue(int value)
    {
        if (slider != null)
            slider.Value = toIncrease ? value : -value;
    }

    public void ChangeDirection() => toIncrease = !toIncrease;
}
