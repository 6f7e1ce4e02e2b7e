using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.View.UI;

namespace Bulwark.Bench;

/// <summary>
/// The battle's input path in the real main scene, under a HUD of 300 raycast-target graphics: a held, moving finger
/// read by the tap reader and the joystick, and the frame a finger goes down (the over-UI raycast).
/// </summary>
[MemoryDiagnoser]
public class InputHudBench
{
    private const int GRAPHICS = 300;

    private World _world = null!;
    private InputSimulator _input = null!;
    private InputController _controller = null!;
    private MainCanvasView _canvas = null!;
    private string _folder = "";
    private Vector2 _ground;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.SetSize(540, 960);
        _input = new InputSimulator();
        _world.Input.Source = _input;
        _folder = BenchFiles.CreateTempFolder("bulwark-bench-");
        var container = BenchBattle.LoadMainScene(_world, _folder);
        _controller = (InputController)container.Resolve(typeof(InputController));
        _canvas = (MainCanvasView)container.Resolve(typeof(MainCanvasView));

        // Cells along the window's edges, as a battle HUD has: none of them covers the open ground.
        var parent = _canvas.SafeAreaParent.SceneObject;
        for (int i = 0; i < GRAPHICS; i++)
        {
            var image = SceneObject.CreateUI("Cell " + i, parent).AddComponent<Image>();
            var rt = image.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);
            rt.AnchoredPosition = new Vector2(40f + i % 15 * 70f, 40f + i / 15 * 24f);
            rt.SizeDelta = new Vector2(60f, 20f);
            image.Color = new Color(0.2f, 0.3f, 0.5f);
        }
        _ground = new Vector2(270f, 700f);
        _world.Step(1.0 / 30.0);

        // Warm both paths once so their first-use allocations are not measured.
        HeldMovingTouch();
        ReleaseAll();
        TouchBegins();
        ReleaseAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        BenchFiles.DeleteQuietly(_folder);
    }

    /// <summary>One frame of a held finger that moves: poll, tap reading and the joystick.</summary>
    [Benchmark]
    public Vector2 HeldMovingTouch()
    {
        if (!_canvas.IsTouching)
        {
            _input.Touch(0, _ground);
            _world.Input.Poll();
            _controller.Tick();
            _canvas.GetJoystickInput();
        }
        _frame++;
        _input.Touch(0, _ground + new Vector2(_frame % 40, _frame % 25));
        _world.Input.Poll();
        _controller.Tick();
        return _canvas.GetJoystickInput();
    }

    /// <summary>The frame a finger goes down on open ground, then the frame it lifts.</summary>
    [Benchmark]
    public Vector2 TouchBegins()
    {
        _input.Touch(0, _ground);
        _world.Input.Poll();
        _controller.Tick();
        var input = _canvas.GetJoystickInput();
        ReleaseAll();
        return input;
    }

    private void ReleaseAll()
    {
        _input.Release(0);
        _world.Input.Poll();
        _controller.Tick();
        _canvas.GetJoystickInput();
    }
}
