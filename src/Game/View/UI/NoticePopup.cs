using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>The consent popup: accept is green and clickable only while both toggles are on.</summary>
public sealed class NoticePopup : Component
{
    internal Button? _acceptButton;
    internal Toggle? _firstToggle;
    internal Toggle? _secondToggle;
    internal Color _green;
    internal Color _grey;
    internal Image? _acceptImage;
    internal TextLinkHandler? _links;

    private bool _isBound;

    protected override void Awake() => Bind();

    /// <summary>Listens to both toggles and sets the accept button's state once.</summary>
    internal void Bind()
    {
        if (_isBound) return;
        _isBound = true;
        _firstToggle?.OnValueChanged.AddListener(OnToggleChanged);
        _secondToggle?.OnValueChanged.AddListener(OnToggleChanged);
        RefreshAccept();
    }

    public bool IsAcceptable => _firstToggle is { IsOn: true } && _secondToggle is { IsOn: true };

    public void SetOnPrivacyAcceptedCallBack(Action callback) => _acceptButton?.OnClick.AddListener(callback);

    /// <summary>Where the consent text's two links open their pages.</summary>
    public void SetUrlOpener(Bulwark.Engine.Platform.IUrlOpener opener)
    {
        if (_links != null) _links._urlOpener = opener;
    }

    private void OnToggleChanged(bool _) => RefreshAccept();

    private void RefreshAccept()
    {
        bool acceptable = IsAcceptable;
        if (_acceptButton != null) _acceptButton.Interactable = acceptable;
        if (_acceptImage != null) _acceptImage.Color = acceptable ? _green : _grey;
    }
}
