namespace Bulwark.Game.Cheats.View;

/// <summary>How the cheats window stacks its tab rows and items area, in reference pixels from the frame's top.</summary>
public readonly record struct CheatsWindowLayout(float TabsTop, float RowStep, float RowSpacing, int Columns, float ItemsGap, float ItemsBottom);
