namespace Bulwark.Game.Templates;

/// <summary>The body plan a mob kind is drawn with.</summary>
public enum MobBuild : byte
{
    Crawler,
    Runner,
    Brute,
    Spitter,
    Shellback,
    Warlord,
    Colossus,
}
