/*
 * Times a HUD frame in which layout, tweens and drawing all have work to do. Setup builds a panel
 * of rows through BenchHud, adds the bars directly under the canvas, gives each bar one endless
 * tween and runs 60 frames as a warm-up. Frame then forces a layout rebuild of the panel before
 * stepping the world, so the step works on the fresh layout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Bench;

/// <summary>
/// A battle-sized HUD: 300 UI elements (images and texts in layout groups, filled bars) with 50 endless tweens.
/// One frame lays the HUD out again, advances the tweens and builds the UI draw list.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    private const int ROWS = 36;
    private const int BARS = 50;

    private World _world = null!;
    private RectTransform _panel = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        ScreenMetrics.SetSize(540, 960);
        var canvas = SceneObject.CreateUI("HUD").AddComponent<Canvas>();
        var font = new FixedMetricsFont();

        _panel = BenchHud.BuildPanel(canvas, font, ROWS, new List<Transform>(), out int elements);
        for (int i = 0; i < BARS; i++)
        {
            var bar = SceneObject.CreateUI("Bar " + i, canvas.SceneObject).AddComponent<Image>();
            var rt = bar.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.75f, 0f);
            // Bars are 14 high at a pitch of 18, leaving gaps of 4; the last, bar 49, sits at y
            // 902, within the 960 screen height.
            rt.AnchoredPosition = new Vector2(0f, 20f + i * 18f);
            rt.SizeDelta = new Vector2(200f, 14f);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            int n = i;
            // Even bars animate their fill and odd bars their colour, 25 of each. The last
            // argument runs from 1 for bar 0 to 1.48 for bar 48, so the fills do not move in step.
            // The lambdas capture bar, which is declared inside the loop, so each tween drives its
            // own image.
            if ((n & 1) == 0) Tweening.To(() => bar.FillAmount, v => bar.FillAmount = v, 0f, 1f + n * 0.01f).SetLoops(-1, LoopType.Yoyo);
            else Tweening.To(() => bar.Color, v => bar.Color = v, Color.Red, 0.7f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
            elements++;
        }
        // The bars supply 50, so the panel has to bring at least 250; a smaller HUD stops the run
        // instead of giving a flattering time.
        if (elements < 300) throw new InvalidOperationException($"Only {elements} elements.");
        _ui = UiSystem.Of(_world);
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Frame()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(_panel);
        _world.Step(1.0 / 30.0);
        // Returning both draw list sizes makes the result depend on the frame's output.
        return _ui.DrawList.VertexCount + _world.Rendering.DrawList.Count;
    }
}
