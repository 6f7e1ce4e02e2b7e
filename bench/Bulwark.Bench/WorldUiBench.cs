using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Bench;

/// <summary>
/// A battle's UI frame: world-space HP bars over moving mobs (frame, two fills and a number each), a 300-element HUD
/// whose timer and two counters change every frame, one tween started per frame (30 a second) and 50 animators with
/// path bindings. One frame runs the whole loop and builds the draw list.
/// </summary>
[MemoryDiagnoser]
public class WorldUiBench
{
    private const int ROWS = 36;
    private const int ANIMATORS = 50;

    private World _world = null!;
    private readonly List<Transform> _bars = new();
    private readonly List<Image> _fills = new();
    private readonly List<Text> _barTexts = new();
    private readonly List<Transform> _pops = new();
    private Text _timer = null!;
    private Text _gold = null!;
    private Text _kills = null!;
    private int _frame;

    [Params(0, 150)]
    public int HpBars;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        ScreenMetrics.SetSize(540, 960);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 16f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 5f));
        var font = new FixedMetricsFont();
        BuildHud(font);
        BuildBars(font, camera);
        BuildAnimators();
        for (int i = 0; i < 90; i++) Frame();
    }

    private void BuildHud(Font font)
    {
        var canvas = SceneObject.CreateUI("HUD").AddComponent<Canvas>();
        BenchHud.BuildPanel(canvas, font, ROWS, _pops, out _);
        _timer = Label(canvas, font, new Vector2(0.75f, 0.95f));
        _gold = Label(canvas, font, new Vector2(0.75f, 0.9f));
        _kills = Label(canvas, font, new Vector2(0.75f, 0.85f));
    }

    private static Text Label(Canvas canvas, Font font, Vector2 anchor)
    {
        var label = SceneObject.CreateUI("Counter", canvas.SceneObject);
        var rect = label.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(240f, 48f);
        var text = label.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 36f;
        return text;
    }

    private void BuildBars(Font font, Camera camera)
    {
        var canvas = SceneObject.CreateUI("World Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        // As the game's world canvas: facing the camera, a hundredth of a unit per UI pixel.
        canvas.Transform.Rotation = camera.Transform.Rotation;
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        for (int i = 0; i < HpBars; i++)
        {
            var bar = SceneObject.CreateUI("HP " + i, canvas.SceneObject);
            bar.RectTransform!.SizeDelta = new Vector2(160f, 50f);
            bar.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
            Fill(bar, new Color(1f, 1f, 1f, 0.6f));
            _fills.Add(Fill(bar, new Color(0.9f, 0.2f, 0.2f)));
            var label = SceneObject.CreateUI("Value", bar);
            label.RectTransform!.SizeDelta = new Vector2(160f, 30f);
            label.RectTransform.AnchoredPosition = new Vector2(0f, 30f);
            var text = label.AddComponent<Text>();
            text.Font = font;
            text.FontSize = 24f;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Value = "150/150";
            _barTexts.Add(text);
            _bars.Add(bar.Transform);
        }
    }

    private static Image Fill(SceneObject bar, Color color)
    {
        var obj = SceneObject.CreateUI("Fill", bar);
        obj.RectTransform!.SizeDelta = new Vector2(152f, 14f);
        var image = obj.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = color;
        return image;
    }

    private static void BuildAnimators()
    {
        var bob = new AnimationClip("bob", 1f, loop: true)
            .WithCurve(AnimationCurve.Linear(0, 0, 1, 1), static (o, v) => o.Transform.LocalPosition = new Vector3(0f, v * 0.2f, 0f), "Body/Head");
        for (int i = 0; i < ANIMATORS; i++)
        {
            var mob = new SceneObject("Mob " + i);
            new SceneObject("Head", new SceneObject("Body", mob));
            var animator = mob.AddComponent<Animator>();
            animator.AddState("Walk", bob);
            animator.Play("Walk", i / (float)ANIMATORS);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Frame()
    {
        int frame = ++_frame;
        float t = frame / 30f;
        for (int i = 0; i < _bars.Count; i++)
        {
            // Mobs walk, so their bars follow; a few take a hit each frame.
            _bars[i].Position = new Vector3((i % 15) * 0.8f - 5.6f + MathF.Sin(t + i) * 0.2f, 1f, (i / 15) * 1f);
            if ((i + frame) % 10 == 0)
            {
                int hp = 150 - (frame + i) % 150;
                _fills[i].FillAmount = hp / 150f;
                SetNumber(_barTexts[i], hp);
            }
        }
        SetNumber(_timer, frame / 30);
        SetNumber(_gold, frame * 3);
        SetNumber(_kills, frame / 2);
        // 30 tweens a second: a pop on one HUD cell per frame.
        _pops[frame % _pops.Count].TweenScale(1.1f, 0.4f).SetEase(Ease.OutQuad);
        _world.Step(1.0 / 30.0);
        return UiSystem.Of(_world).DrawList.VertexCount + _world.Rendering.DrawList.Count;
    }

#if LEGACY_ENGINE
    private static void SetNumber(Text text, int value) => text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
#else
    private static void SetNumber(Text text, int value) => text.SetNumber(value);
#endif
}
