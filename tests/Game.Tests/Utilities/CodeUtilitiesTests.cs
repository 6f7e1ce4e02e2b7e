/*
 * Covers a set of static helpers: digit extraction, colour unpacking, guarded activation,
 * child-root setup and call-chain text. The constructor attaches a capturing log sink next to a
 * fresh world, so tests can count the errors a helper reports. ActivationCounter records enable
 * and disable callbacks, which reveals redundant activation changes that the final flag alone
 * would hide.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Tests.Utilities;

public sealed class CodeUtilitiesTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sinkHandle;

    public CodeUtilitiesTests() => _sinkHandle = EngineLog.AddSink(_log);

    public void Dispose()
    {
        // Detaching the sink comes first, so nothing logged while the world shuts down reaches it,
        // and it does not stay registered for later tests.
        _sinkHandle.Dispose();
        _world.Dispose();
    }

    private sealed class ActivationCounter : Component
    {
        public int Enables;
        public int Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Digits are joined across other characters and a minus sign is ignored, so "-5" gives 5. One
    /// past int.MaxValue gives 0 instead of wrapping, yet the limit is on value, not length: 22
    /// digits with leading zeros still give 42.
    /// </summary>
    [Theory]
    [InlineData("a1b2c3", 123)]
    [InlineData("Level_07", 7)]
    [InlineData("-5", 5)]
    [InlineData("no digits", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]
    [InlineData("1234567890123456789012345", 0)]
    [InlineData("0000000000000000000042", 42)]
    [InlineData("\u0663\u0664 9", 9)] // Arabic-Indic digits are not ASCII digits
    public void ExtractInt_joins_ascii_digits_and_gives_zero_when_nothing_fits(string? text, int expected)
        => Assert.Equal(expected, CodeUtilities.ExtractInt(text));

    /// <summary>
    /// The conversions run while this data is built, so the theory only compares results. ToColor
    /// and ToRGBColor ignore the top byte, so 0xAB102030 loses AB and is opaque. ToRGBAColor takes
    /// alpha from the lowest byte: 0x80 gives 128 / 255.
    /// </summary>
    public static TheoryData<Color, Color> Colours => new()
    {
        { CodeUtilities.ToColor(0x00FF8000), new Color(1f, 128 / 255f, 0f, 1f) },
        { CodeUtilities.ToRGBColor(0x0000FFu), new Color(0f, 0f, 1f, 1f) },
        { CodeUtilities.ToRGBColor(0xAB102030u), new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1f) },
        { CodeUtilities.ToRGBAColor(0xFF000080u), new Color(1f, 0f, 0f, 128 / 255f) },
        { CodeUtilities.ToRGBAColor(0x00FF00FFu), new Color(0f, 1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Packed_colours_unpack_by_channel(Color actual, Color expected) => Assert.Equal(expected, actual);

    [Fact]
    public void SetActiveSafe_changes_only_a_differing_flag_and_reports_a_missing_object()
    {
        var obj = new SceneObject("x");
        var counter = obj.AddComponent<ActivationCounter>();
        // Taken as a baseline, because adding the component may already have raised OnEnable.
        int enablesAtStart = counter.Enables;

        CodeUtilities.SetActiveSafe(obj, true);
        Assert.Equal(enablesAtStart, counter.Enables);

        Assert.Same(counter, CodeUtilities.SetActiveSafe(counter, false));
        CodeUtilities.SetActiveSafe(counter, false);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, counter.Disables);

        // The casts choose the overload. A null component is accepted silently, while a null scene
        // object logs exactly one error.
        CodeUtilities.SetActiveSafe((Component?)null, true);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        CodeUtilities.SetActiveSafe((SceneObject?)null, true);
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.True(_log.Contains(LogLevel.Error, CodeUtilities.SET_ACTIVE_NULL_MESSAGE));
    }

    [Fact]
    public void LoadChildRoot_creates_or_reuses_the_root_and_resets_its_placement()
    {
        var parent = new SceneObject("Level").Transform;
        var created = CodeUtilities.LoadChildRoot(parent, null, "Mobs");
        Assert.Equal("Mobs", created.SceneObject.Name);
        Assert.Same(parent, created.Parent);

        // Parent, name, position, rotation and scale all start out different from the expected
        // values, so each assertion proves a real reset on the same instance.
        var stray = new SceneObject("old").Transform;
        stray.LocalPosition = new Vector3(3, 4, 5);
        stray.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        stray.LocalScale = new Vector3(2, 2, 2);
        var reused = CodeUtilities.LoadChildRoot(parent, stray, "Projectiles");

        Assert.Same(stray, reused);
        Assert.Equal("Projectiles", reused.SceneObject.Name);
        Assert.Same(parent, reused.Parent);
        Assert.Equal(Vector3.Zero, reused.LocalPosition);
        Assert.Equal(Quaternion.Identity, reused.LocalRotation);
        Assert.Equal(Vector3.One, reused.LocalScale);
    }

    [Fact]
    public void GetCallChain_lists_callers_outermost_first_without_itself()
    {
        string chain = Outer();
        // Only the end is compared, since the test runner's own frames come before it in the
        // chain.
        Assert.EndsWith("CodeUtilitiesTests.Outer -> CodeUtilitiesTests.Inner", chain);
        Assert.DoesNotContain("CodeUtilities." + nameof(CodeUtilities.GetCallChain), chain);
    }

    /// <summary>
    /// Inlining would remove this frame from the stack, and its name from the chain, so it is
    /// forbidden here and on Inner.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Outer() => Inner();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Inner() => CodeUtilities.GetCallChain();
}
