using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Core;

// Per-world services the host drives: the display, the input state, the renderer and the random numbers.
public sealed partial class World
{
    private Screen? _screen;
    private InputState? _input;
    private RenderSystem? _rendering;
    private GameRandom? _random;

    /// <summary>The display this world draws to; the host updates it every frame.</summary>
    public Screen Screen => _screen ??= new Screen();

    /// <summary>Touches, keys and virtual inputs, polled in the Input stage.</summary>
    public InputState Input => _input ??= new InputState(this);

    /// <summary>Cameras and renderers of this world, and the draw list built for them in the Render stage.</summary>
    public RenderSystem Rendering => _rendering ??= new RenderSystem(this);

    /// <summary>Uniform random numbers for the game; the host reseeds it from <c>--seed</c>.</summary>
    public GameRandom Random => _random ??= new GameRandom();
}
