/*
 * An immutable set of values that MobRoutePreviewMeshView holds and exposes, passing each assigned
 * set through Clamped first, so a negative length, speed or duration does not get into the view
 * that way.
 */
namespace Bulwark.Game.View;

/// <summary>The route-preview overlay's tunable shape, arrow and timing settings, with the template's defaults.</summary>
public readonly record struct MobRoutePreviewSettings(
    float MeshWidth = 0.08f,
    float MeshStartOffset = 0.15f,
    float MeshLengthPadding = 0.15f,
    float TailPruneLength = 0.35f,
    float MergeOverlapLength = 0.75f,
    float RouteStartFadeLength = 0.2f,
    float RouteEndFadeLength = 0.2f,
    float RouteMergeFadeLength = 0.75f,
    float ArrowSpacing = 0.75f,
    float ArrowLength = 0.45f,
    float ArrowMeshWidth = 0.36f,
    float ArrowLineOverlapLength = 0.08f,
    float ArrowSpeed = 1f,
    float InitialPreviewDuration = 5f,
    float FadeInDuration = 0.2f,
    float FadeOutDuration = 0.2f)
{
    /// <summary>
    /// Without this constructor, new() on the struct would give all zeros, not the defaults above.
    /// Naming one argument picks the primary constructor, which fills in the rest. A default value
    /// of the struct still skips both and is all zeros.
    /// </summary>
    public MobRoutePreviewSettings() : this(MeshWidth: 0.08f)
    {
    }

    /// <summary>The same settings with every negative value raised to 0.</summary>
    public MobRoutePreviewSettings Clamped() => new(
        Math.Max(MeshWidth, 0f), Math.Max(MeshStartOffset, 0f), Math.Max(MeshLengthPadding, 0f), Math.Max(TailPruneLength, 0f),
        Math.Max(MergeOverlapLength, 0f), Math.Max(RouteStartFadeLength, 0f), Math.Max(RouteEndFadeLength, 0f),
        Math.Max(RouteMergeFadeLength, 0f), Math.Max(ArrowSpacing, 0f), Math.Max(ArrowLength, 0f), Math.Max(ArrowMeshWidth, 0f),
        Math.Max(ArrowLineOverlapLength, 0f), Math.Max(ArrowSpeed, 0f), Math.Max(InitialPreviewDuration, 0f),
        Math.Max(FadeInDuration, 0f), Math.Max(FadeOutDuration, 0f));
}
