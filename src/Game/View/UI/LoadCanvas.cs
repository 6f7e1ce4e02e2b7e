/*
 * Drives a loading bar through an asynchronous scene load, then fades out and destroys its own
 * hierarchy. ChangeToScene starts the SwitchScene routine, which loads with activation held back,
 * lets the scene activate, fills the rest of the bar on a timer and lowers the canvas alpha.
 */
using System.Collections;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;

namespace Bulwark.Game.View.UI;

/// <summary>
/// The loading screen's progress bar and its switch to the main scene. It lives in the persistent scene so it can
/// finish its bar and fade over the main scene, then removes itself.
/// </summary>
public sealed class LoadCanvas : Component
{
    public const float BAR_AFTER_WAIT = 0.2f;
    public const float BAR_AT_ACTIVATION = 0.87f;
    /// <summary>
    /// Together with BAR_AFTER_WAIT this must add up to BAR_AT_ACTIVATION (0.2 + 0.67 = 0.87), or
    /// the bar jumps when loading ends.
    /// </summary>
    private const float LOAD_SHARE = 0.67f;
    private const float FINISH_SECONDS = 0.7f;
    private const float FADE_SPEED = 2f;

    internal CanvasGroup? _canvasGroup;
    internal SceneObject? _internetErrorPopup;
    internal UIProgressBar? _progressBar;

    private float _progress;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Progress => _progress;

    public SceneObject? ProgressBar => _progressBar?.SceneObject;

    public void UpdateProgressBar(float progress)
    {
        _progress = Math.Clamp(progress, 0f, 1f);
        _progressBar?.SetBarValue(_progress);
    }

    public void SetProgressBarVisible(bool visible) => ProgressBar?.SetActive(visible);

    public void ShowNotInternetError(bool show) => _internetErrorPopup?.SetActive(show);

    public void ChangeToScene(string sceneName) => StartRoutine(SwitchScene(sceneName));

    private IEnumerator SwitchScene(string sceneName)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = 1f;
        var load = World!.Scenes.LoadAsync(sceneName);
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f)
        {
            // Load progress of 0 to 0.9 is stretched to the full share: 0.45 is half, so the bar
            // shows 0.2 + 0.335 = 0.535.
            UpdateProgressBar(BAR_AFTER_WAIT + Math.Clamp(load.Progress / 0.9f, 0f, 1f) * LOAD_SHARE);
            yield return null;
        }
        UpdateProgressBar(BAR_AT_ACTIVATION);
        load.AllowSceneActivation = true;
        float start = _progress;
        // This last stretch follows unscaled time, not the load: halfway, at 0.35 seconds, the bar
        // is at 0.935.
        for (float t = 0f; t < FINISH_SECONDS; t += Clock.UnscaledDeltaTime)
        {
            UpdateProgressBar(start + Math.Clamp(t / FINISH_SECONDS, 0f, 1f) * (1f - start));
            yield return null;
        }
        UpdateProgressBar(1f);
        // At a speed of 2 the fade takes about half a second.
        for (float alpha = 1f; alpha > 0f; alpha -= FADE_SPEED * Clock.UnscaledDeltaTime)
        {
            if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
            yield return null;
        }
        // The parent goes too when there is one, taking its other children with it.
        var root = SceneObject?.Parent ?? SceneObject;
        if (root != null) SceneObject.Destroy(root);
    }
}
