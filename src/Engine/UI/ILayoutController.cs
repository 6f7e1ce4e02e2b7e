namespace Bulwark.Engine.UI;

/// <summary>Something that sets rect sizes during a layout pass: a layout group or a size fitter.</summary>
public interface ILayoutController
{
    /// <summary>Measures children along an axis (0 x, 1 y); runs children first.</summary>
    void CalculateLayoutInput(int axis);

    /// <summary>Sets sizes and places along an axis; runs parents first.</summary>
    void SetLayout(int axis);
}
