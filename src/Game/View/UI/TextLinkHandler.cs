using Bulwark.Engine.Events;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>
/// Opens the two known pages from the consent text. Only a known link id opens anything, each its own fixed
/// address: neither the link's text nor any address from the text ever reaches the opener.
/// </summary>
public sealed class TextLinkHandler : Component, IPointerClickHandler
{
    public const string TERMS_OF_SERVICE_ID = "terms_of_service";
    public const string PRIVACY_POLICY_ID = "privacy_policy";

    internal Text? _textBox;
    internal IUrlOpener? _urlOpener;
    internal LegalPages _pages = LegalPages.Default;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_textBox == null) return;
        string? id = _textBox.FindLinkAt(eventData.Position);
        if (id != null) OpenLink(id);
    }

    /// <summary>Opens the page of a known link id; any other id does nothing.</summary>
    internal bool OpenLink(string id)
    {
        string? url = id switch
        {
            TERMS_OF_SERVICE_ID => _pages.TermsOfService,
            PRIVACY_POLICY_ID => _pages.PrivacyPolicy,
            _ => null,
        };
        return url != null && _urlOpener != null && _urlOpener.TryOpen(url);
    }
}
