/*
 * Shows one mission of the carousel from three separate inputs: SetMission binds the data, sprite
 * and lock, SetFocus sets scale and opacity, and SetPosition sets the horizontal place. Initialize
 * must run before the icon can float, because Update works from the rect and resting height it
 * records. Lock and focus share the icon's colour, so each setter keeps the part that the other
 * one owns.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>One island of the mission carousel: its sprite, lock and focus look, floating gently while shown.</summary>
public sealed class HubMissionSlotView : Component
{
    public const float MISSION_ICON_LEVITATION_DURATION = 2.5f;
    public const float MISSION_ICON_LEVITATION_OFFSET = 25.0f;

    internal HubMissionBox?[] _missionBoxes = [];
    internal Image? _missionIcon;
    internal SceneObject? _lockIcon;
    internal Image? _glow;
    internal RectTransform? _rect;
    internal Color _lockedColor = new(0.702f, 0.702f, 0.702f, 1f);
    internal float _selectedScale = 1f;
    internal float _idleScale = 0.84f;
    internal float _selectedAlpha = 1f;
    internal float _idleAlpha = 0.6f;

    [NonSerialized] private RectTransform? _iconRect;
    [NonSerialized] private float _iconBaseY;
    [NonSerialized] private bool _isLocked;
    // PERF: a swipe rebinds the slots; the island path is built once per theme, not on every bind.
    [NonSerialized] private Sprite?[] _islandSprites = new Sprite?[4];

    public HubMissionSlotData Mission { get; private set; }

    public bool IsLocked => _isLocked;

    public float Focus { get; private set; }

    /// <summary>
    /// Falls back to the component's own transform when the template sets no rect, and keeps the
    /// result.
    /// </summary>
    private RectTransform Rect => _rect ??= (RectTransform)Transform;

    public void Initialize()
    {
        _iconRect = _missionIcon?.RectTransform;
        // The resting height has to be read before the icon floats; read again later, it would
        // include the current offset.
        _iconBaseY = _iconRect?.AnchoredPosition.Y ?? 0f;
    }

    public void SetMission(HubMissionSlotData data)
    {
        Mission = data;
        if (_missionIcon != null) _missionIcon.Sprite = IslandSprite(data.LocationId);
        if (_glow != null) _glow.SceneObject.SetActive(false);
        SetLocked(!data.IsUnlocked);
    }

    public void SetLocked(bool locked)
    {
        _isLocked = locked;
        if (_lockIcon != null) _lockIcon.SetActive(locked);
        // Changes the tint only: the alpha is read back because SetFocus owns it.
        if (_missionIcon != null) _missionIcon.Color = (locked ? _lockedColor : Color.White) with { A = _missionIcon.Color.A };
        for (int i = 0; i < _missionBoxes.Length; i++)
            if (_missionBoxes[i] is { } box) box.SceneObject.SetActive(false);
    }

    private Sprite? IslandSprite(LocationIDs id)
    {
        int index = (int)id;
        // The four cache entries match the LocationIDs values 0 to 3; any other value yields no
        // sprite.
        if ((uint)index >= (uint)_islandSprites.Length) return null;
        // Only successful loads are stored, so a theme that failed is tried again at the next
        // bind.
        if (_islandSprites[index] is { } cached) return cached;
        try
        {
            return _islandSprites[index] = ResourcesLoader.LoadMissionIslandSprite((byte)id);
        }
        catch (InvalidOperationException e)
        {
            // A missing island leaves the slot readable: the lock and the label still say what it is.
            Log.E(e.Message, false);
            return null;
        }
    }

    public void SetFocus(float focus01)
    {
        // NaN would pass through Math.Clamp unchanged and spoil the scale, so it counts as no
        // focus.
        float f = Math.Clamp(float.IsNaN(focus01) ? 0f : focus01, 0f, 1f);
        Focus = f;
        // Linear blend from idle to selected: with the defaults, a focus of 0.5 gives scale 0.92
        // and alpha 0.8.
        float scale = _idleScale + f * (_selectedScale - _idleScale);
        Rect.LocalScale = new Vector3(scale, scale, 1f);
        if (_missionIcon != null) _missionIcon.Color = _missionIcon.Color with { A = _idleAlpha + f * (_selectedAlpha - _idleAlpha) };
    }

    public void SetPosition(float x) => Rect.AnchoredPosition = new Vector2(x, 0f);

    protected override void Update()
    {
        if (_iconRect == null) return;
        // Unscaled like the rest of the hub: after a loss game time stays stopped.
        float t = (float)Clock.UnscaledTime;
        // The sine is mapped to 0..1, so the icon moves between its base and 25 above it. A full
        // cycle takes two durations, 5 seconds: the offset is 12.5 at 0 s, 25 at 1.25 s and 0 at
        // 3.75 s.
        float y = _iconBaseY + (MathF.Sin(t * MathF.PI / MISSION_ICON_LEVITATION_DURATION) * 0.5f + 0.5f) * MISSION_ICON_LEVITATION_OFFSET;
        _iconRect.AnchoredPosition = new Vector2(_iconRect.AnchoredPosition.X, y);
    }
}
