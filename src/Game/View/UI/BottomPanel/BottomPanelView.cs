using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The inventory panel: the hero's experience bar and level, the start button and the list of inventory entries.</summary>
public sealed class BottomPanelView : Component
{
    public const string EXP_LOC_ID = "HUD.expCount";

    internal BottomPanelEntity? _entityPrefab;
    internal Transform? _layoutRoot;
    internal Text? _xpText;
    internal Text? _levelText;
    internal Image? _expBarFill;
    internal Button? _startBattleButton;

    [NonSerialized] private readonly List<BottomPanelEntity> _entities = new();
    [NonSerialized] private bool _isStartBattleVisible;
    [NonSerialized] private float _shownXP = float.NaN;
    [NonSerialized] private float _shownMaxXP = float.NaN;
    [NonSerialized] private CurrentLanguage _shownLanguage;
    [NonSerialized] private bool _isStartBattleHiddenByPlacement;
    [NonSerialized] private RectTransform? _rectTransform;
    [NonSerialized] private BottomPanelController? _controller;

    /// <summary>The created entries, in creation order (hidden ones included).</summary>
    public IReadOnlyList<BottomPanelEntity> Entities => _entities;

    public Button? StartBattleButton => _startBattleButton;

    public bool IsStartBattleVisible => _isStartBattleVisible;

    protected override void Awake() => _rectTransform = SceneObject.RectTransform;

    /// <summary>Destroys every entry and shows the empty list; called on every level load.</summary>
    public void Initialize(BottomPanelController controller)
    {
        for (int i = 0; i < _entities.Count; i++)
            if (_entities[i] != null) SceneObject.Destroy(_entities[i].SceneObject);
        _entities.Clear();
        _entityPrefab?.SceneObject.SetActive(false);
        SetInventoryVisible(true);
        _controller = controller;
    }

    /// <summary>Shows an item in the first hidden entry, or in a new one at the end of the list.</summary>
    public void Add(string id, Sprite sprite)
    {
        BottomPanelEntity? entity = null;
        for (int i = 0; i < _entities.Count; i++)
        {
            if (_entities[i].Available) continue;
            entity = _entities[i];
            break;
        }
        if (entity == null)
        {
            if (_entityPrefab == null) throw new InvalidOperationException("The inventory panel has no entry template.");
            entity = SceneObject.Instantiate(_entityPrefab, _layoutRoot);
            _entities.Add(entity);
        }
        entity.Initialize(id, sprite, _controller!);
    }

    /// <summary>Hides every entry; they stay in the list for reuse.</summary>
    public void Clear()
    {
        for (int i = 0; i < _entities.Count; i++) _entities[i].Hide();
    }

    /// <summary>Shows or hides the inventory list, leaving the rest of the panel.</summary>
    public void SetInventoryVisible(bool state)
    {
        var parent = _layoutRoot?.Parent;
        if (parent != null) parent.SceneObject.SetActive(state);
    }

    public bool TryGetEntity(string id, out BottomPanelEntity? entity)
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.Available || !string.Equals(e.ID, id, StringComparison.Ordinal)) continue;
            entity = e;
            return true;
        }
        entity = null;
        return false;
    }

    public bool TryGetEntityRect(string id, out RectTransform? rect)
    {
        rect = TryGetEntity(id, out var entity) ? entity!.RectTransform : null;
        return rect != null;
    }

    public bool TryGetEntityIcon(string id, out Image? icon)
    {
        icon = TryGetEntity(id, out var entity) ? entity!.Icon : null;
        return icon != null;
    }

    /// <summary>The screen point (pixels from the lower left) lies on the panel's own rectangle.</summary>
    public bool ContainsScreenPosition(Vector2 screenPosition)
    {
        var rect = _rectTransform ??= SceneObject.RectTransform;
        return rect != null && rect.ContainsScreenPoint(screenPosition);
    }

    public void SetXP(float currentXP, float maxXP)
    {
        // PERF: the text is formatted again only when a number it shows changes; pickups come many a second.
        float shownXP = MathF.Floor(currentXP);
        var language = LocalizationController.CurrentLanguage;
        if (_xpText != null && (shownXP != _shownXP || maxXP != _shownMaxXP || language != _shownLanguage || _xpText.Value.Length == 0))
        {
            _shownXP = shownXP;
            _shownMaxXP = maxXP;
            _shownLanguage = language;
            _xpText.Value = LocalizationController.Localize(EXP_LOC_ID, shownXP, maxXP) ?? "";
        }
        // A level that needs no experience shows an empty bar rather than NaN.
        if (_expBarFill != null) _expBarFill.FillAmount = maxXP > 0f ? Math.Clamp(currentXP / maxXP, 0f, 1f) : 0f;
    }

    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetStartBattleCallback(Action callback)
    {
        if (_startBattleButton == null) return;
        _startBattleButton.OnClick.RemoveAllListeners();
        _startBattleButton.OnClick.AddListener(callback);
    }

    public void SetStartBattleVisible(bool visible)
    {
        _isStartBattleVisible = visible;
        RefreshStartBattle();
    }

    public void SetStartBattleHiddenByPlacement(bool hidden)
    {
        _isStartBattleHiddenByPlacement = hidden;
        RefreshStartBattle();
    }

    private void RefreshStartBattle() => _startBattleButton?.SceneObject.SetActive(_isStartBattleVisible && !_isStartBattleHiddenByPlacement);
}
