namespace Bulwark.Engine.UI;

/// <summary>
/// How a filled image grows. Origins: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial90 0..3 the corners
/// lower-left, upper-left, upper-right, lower-right; Radial180 0..3 the edges bottom, left, top, right; Radial360 0..3
/// starting at the bottom, right, top, left.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
