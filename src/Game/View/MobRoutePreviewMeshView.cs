using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using System.Numerics;

namespace Bulwark.Game.View;

/// <summary>
/// Shows the route network mesh the overlay hands it, fading in when it first appears and out when hidden, on
/// unscaled time. It holds the overlay's tunable settings and no rules of its own.
/// </summary>
public sealed class MobRoutePreviewMeshView : Component
{
    public const string MESH_NAME = "MobRoutePreviewMesh";

    private MobRoutePreviewSettings _settings = new();
    private MeshRenderer? _meshRenderer;

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private MaterialPropertyBlock? _propertyBlock;
    [NonSerialized] private Tween _fadeTween;
    [NonSerialized] private Color _color;
    [NonSerialized] private float _alpha;
    [NonSerialized] private bool _shown;
    [NonSerialized] private int _settingsVersion;
    [NonSerialized] private Func<float>? _getAlpha;
    [NonSerialized] private Action<float>? _setAlpha;
    [NonSerialized] private Action? _switchOff;

    /// <summary>Set by the template.</summary>
    public MeshRenderer? MeshRenderer
    {
        get => _meshRenderer;
        internal set => _meshRenderer = value;
    }

    public float MeshWidth => _settings.MeshWidth;
    public float MeshStartOffset => _settings.MeshStartOffset;
    public float MeshLengthPadding => _settings.MeshLengthPadding;
    public float TailPruneLength => _settings.TailPruneLength;
    public float MergeOverlapLength => _settings.MergeOverlapLength;
    public float RouteStartFadeLength => _settings.RouteStartFadeLength;
    public float RouteEndFadeLength => _settings.RouteEndFadeLength;
    public float RouteMergeFadeLength => _settings.RouteMergeFadeLength;

    /// <summary>0 or less reads as the default 0.75.</summary>
    public float ArrowSpacing => _settings.ArrowSpacing > 0f ? _settings.ArrowSpacing : 0.75f;

    /// <summary>0 or less reads as the default 0.45.</summary>
    public float ArrowLength => _settings.ArrowLength > 0f ? _settings.ArrowLength : 0.45f;

    /// <summary>0 or less reads as the default 0.36.</summary>
    public float ArrowMeshWidth => _settings.ArrowMeshWidth > 0f ? _settings.ArrowMeshWidth : 0.36f;

    public float ArrowLineOverlapLength => _settings.ArrowLineOverlapLength;
    public float ArrowSpeed => _settings.ArrowSpeed;
    public float InitialPreviewDuration => _settings.InitialPreviewDuration;
    public float FadeInDuration => _settings.FadeInDuration;
    public float FadeOutDuration => _settings.FadeOutDuration;

    /// <summary>Raised by every change of the settings, so a visible overlay rebuilds with them.</summary>
    public int SettingsVersion => _settingsVersion;

    /// <summary>Whether the mesh is on screen or fading in; false once hiding has begun.</summary>
    public bool IsShown => _shown;

    public float Alpha => _alpha;

    /// <summary>The settings, negative values clamped to 0; for the template and for tuning a running view.</summary>
    public MobRoutePreviewSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value.Clamped();
            _settingsVersion = _settingsVersion == int.MaxValue ? 1 : _settingsVersion + 1;
        }
    }

    /// <summary>Under <paramref name="parent"/> at its origin, with its own dynamic mesh, hidden.</summary>
    public void Load(Transform parent)
    {
        if (Transform.Parent != parent) Transform.SetParent(parent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        var renderer = _meshRenderer ?? throw new InvalidOperationException("The route-preview view has no mesh renderer.");
        if (_mesh == null)
        {
            _mesh = new Mesh(MESH_NAME) { IsDynamic = true };
            renderer.Mesh = _mesh;
        }
        if (_propertyBlock == null)
        {
            _propertyBlock = new MaterialPropertyBlock();
            _color = renderer.SharedMaterial?.Color ?? Color.White;
            _getAlpha = () => _alpha;
            _setAlpha = SetAlpha;
            _switchOff = SwitchOff;
        }
        StopFade();
        _shown = false;
        SetAlpha(0f);
        renderer.Enabled = false;
    }

    /// <summary>Draws the first counts of the builder's arrays; nothing to draw hides the view instead.</summary>
    public void Show(Vector3[] vertices, Vector4[] uvs, Vector2[] endFadeUvs, int[] indices, int vertexCount, int indexCount, Bounds bounds)
    {
        if (vertexCount <= 0 || indexCount <= 0 || _mesh == null || _meshRenderer == null)
        {
            Hide();
            return;
        }
        _mesh.Clear();
        _mesh.SetVertices(vertices, vertexCount);
        _mesh.SetUv0(uvs);
        _mesh.SetUv1(endFadeUvs);
        _mesh.SetIndices(indices, indexCount);
        _mesh.Bounds = bounds;
        _meshRenderer.Enabled = true;
        if (_shown) return;
        _shown = true;
        FadeTo(1f, _settings.FadeInDuration, null);
    }

    /// <summary>Fades out, then switches the renderer off.</summary>
    public void Hide()
    {
        if (!_shown) return;
        _shown = false;
        FadeTo(0f, _settings.FadeOutDuration, _switchOff);
    }

    private void FadeTo(float alpha, float duration, Action? then)
    {
        StopFade();
        if (duration <= 0f || _getAlpha == null || _setAlpha == null)
        {
            SetAlpha(alpha);
            then?.Invoke();
            return;
        }
        _fadeTween = Tweening.To(_getAlpha, _setAlpha, alpha, duration).SetEase(Ease.Linear).SetUnscaled().SetLink(this);
        if (then != null) _fadeTween.OnComplete(then);
    }

    private void StopFade()
    {
        if (_fadeTween.IsActive) _fadeTween.Kill();
        _fadeTween = default;
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (_propertyBlock == null || _meshRenderer == null) return;
        _propertyBlock.SetColor(Material.COLOR_PROPERTY, _color with { A = _color.A * alpha });
        _meshRenderer.SetPropertyBlock(_propertyBlock);
    }

    private void SwitchOff()
    {
        if (_meshRenderer != null) _meshRenderer.Enabled = false;
    }
}
