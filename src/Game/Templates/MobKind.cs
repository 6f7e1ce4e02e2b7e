/*
 * Holds the fixed table of mob looks as immutable records. MobPainter reads the colours, picks
 * shapes by Build and turns LegHeight into pixels for the leg sheet.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Templates;

/// <summary>The look of one mob kind: its palette, build and gait.</summary>
public sealed record MobKind(string ID, Color Main, Color Dark, Color Accent, Color Eye, float Scale, float LegHeight, float BodyHeight,
    float Bob, MobBuild Build)
{
    /// <summary>
    /// One entry for each MobBuild value. The ID becomes part of the texture names, so it should
    /// stay unique. Arguments are positional, four colours and then four numbers (scale, leg
    /// height, body height, bob), so two swapped values of the same type would still compile.
    /// </summary>
    public static readonly IReadOnlyList<MobKind> All =
    [
        new("Crawler", Color.FromHex("#6DBE4B"), Color.FromHex("#2F5E22"), Color.FromHex("#B8E986"), Color.FromHex("#FFF3B0"), 1f, 0.1f, 0.34f, 0.02f, MobBuild.Crawler),
        new("Runner", Color.FromHex("#F2A33A"), Color.FromHex("#8A4B12"), Color.FromHex("#FFD98A"), Color.FromHex("#2B1A0A"), 1f, 0.22f, 0.3f, 0.04f, MobBuild.Runner),
        new("Brute", Color.FromHex("#8A63C7"), Color.FromHex("#3E2A63"), Color.FromHex("#C9B2F0"), Color.FromHex("#FFE066"), 1.12f, 0.14f, 0.46f, 0.025f, MobBuild.Brute),
        new("Spitter", Color.FromHex("#2FB3A8"), Color.FromHex("#145B55"), Color.FromHex("#B6F4D4"), Color.FromHex("#FF6B6B"), 1f, 0.12f, 0.38f, 0.03f, MobBuild.Spitter),
        new("Shellback", Color.FromHex("#B8793F"), Color.FromHex("#5C3A1A"), Color.FromHex("#E8C27A"), Color.FromHex("#F4F1DE"), 1.05f, 0.1f, 0.4f, 0.015f, MobBuild.Shellback),
        new("Warlord", Color.FromHex("#C73E3A"), Color.FromHex("#5E1414"), Color.FromHex("#EFE6CC"), Color.FromHex("#FFD23F"), 1.3f, 0.16f, 0.44f, 0.025f, MobBuild.Warlord),
        new("Colossus", Color.FromHex("#4D5B7C"), Color.FromHex("#1F2538"), Color.FromHex("#8C9BC2"), Color.FromHex("#FFE45C"), 1.8f, 0.16f, 0.46f, 0.015f, MobBuild.Colossus),
    ];
}
