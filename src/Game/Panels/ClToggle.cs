using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Panels;

/// <summary>The engine's toggle under the publisher's name, for the publisher's screens.</summary>
public sealed class ClToggle : Toggle
{
}
