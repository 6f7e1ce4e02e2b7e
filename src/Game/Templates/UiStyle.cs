/*
 * Gathers fixed colours and pixel sizes in one place, with no logic and no state that changes at
 * run time, so UI code can read them in any order.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Templates;

/// <summary>The UI's palette and text sizes; sizes are reference pixels of the 1080 x 1920 canvas.</summary>
public static class UiStyle
{
    public static readonly Color Ink = Color.FromHex("#F4F1DE");
    public static readonly Color InkDark = Color.FromHex("#1B2631");
    public static readonly Color InkMuted = Color.FromHex("#A8B3BD");
    public static readonly Color PanelFill = Color.FromHex("#213A57");
    public static readonly Color PanelDeep = Color.FromHex("#162838");
    /// <summary>
    /// Same hex value as Gold but a separate field, so a change to one leaves the other as it is.
    /// </summary>
    public static readonly Color PanelRim = Color.FromHex("#E9C46A");
    public static readonly Color Primary = Color.FromHex("#2A9D8F");
    public static readonly Color Accent = Color.FromHex("#E76F51");
    public static readonly Color Gold = Color.FromHex("#E9C46A");
    public static readonly Color Danger = Color.FromHex("#C8553D");
    public static readonly Color Muted = Color.FromHex("#5C6B7A");
    public static readonly Color BarTrack = Color.FromHex("#0F1C2A");
    public static readonly Color BarFill = Color.FromHex("#8AC926");
    public static readonly Color Energy = Color.FromHex("#4CC9F0");
    /// <summary>
    /// Black at 60 % opacity, built from 0 to 1 floats because the six-digit hex strings above
    /// carry no alpha.
    /// </summary>
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Text sizes step down from 72 to 30; keep that order so a title stays larger than a caption.
    /// </summary>
    public const float TEXT_TITLE = 72f;
    public const float TEXT_HEADING = 56f;
    public const float TEXT_BODY = 44f;
    public const float TEXT_SMALL = 36f;
    public const float TEXT_CAPTION = 30f;

    public const float BUTTON_HEIGHT = 128f;
    public const float ICON_BUTTON_SIZE = 120f;
    public const float TOGGLE_WIDTH = 150f;
    public const float TOGGLE_HEIGHT = 76f;
    public const float PADDING = 32f;
}
