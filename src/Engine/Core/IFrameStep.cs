namespace Bulwark.Engine.Core;

/// <summary>A per-frame hook of a <see cref="FrameStage"/>. Implementations must not allocate per call.</summary>
public interface IFrameStep
{
    void RunFrameStep(World world);
}
