using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Platform;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Panels;

/// <summary>Opens the publisher's advertising-partners page when clicked; the address is set with the build's screens.</summary>
public sealed class ClPartnersHyperlink : Component, IPointerClickHandler
{
    public string partnersUrl = string.Empty;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (string.IsNullOrEmpty(partnersUrl))
        {
            Log.Warning($"ClPartnersHyperlink on '{Name}' has no page address");
            return;
        }
        UrlOpener.Open(partnersUrl, Log);
    }
}
